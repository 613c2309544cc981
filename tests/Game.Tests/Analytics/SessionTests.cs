/*
 * Sends pause, focus and quit notices to a scene and checks which session events and reports
 * follow. Leaving ends the session at once and the providers store their figures; the time away
 * then decides on return whether the session continues or a new one starts. A new session, in the
 * same scene or in the next one on the same folder, reports what the last one stored. A scene
 * normally runs its first frames while being built, so a tracker attached afterwards misses the
 * first start unless the scene is made with zero frames.
 */
using Game.Tests.Support;
using KiruGames.Analytics;

namespace Game.Tests.Analytics;

/// <summary>Sessions across pause, focus and quit with the 180 s window, and what the providers store at a session end.</summary>
public class SessionTests
{
    /// <summary>
    /// Turns both events into one list of texts, so that a test can compare their order as well as
    /// their number. It records only what is raised after the call.
    /// </summary>
    private static List<string> Track(ApplicationSessionEventProvider provider)
    {
        var seen = new List<string>();
        provider.SessionStartEvent += wasPaused => seen.Add(wasPaused ? "start(paused)" : "start");
        provider.SessionEndEvent += () => seen.Add("end");
        return seen;
    }

    /// <summary>
    /// Going away raises the end in all four cases, and the length of the absence shows only in the
    /// start that follows. The values 179 and 181 close in on the 180 s limit from both sides, by
    /// way of focus loss.
    /// </summary>
    [Theory]
    [InlineData(100, false, "start(paused)")]
    [InlineData(200, false, "start")]
    [InlineData(179, true, "start(paused)")]
    [InlineData(181, true, "start")]
    public void A_return_within_180_s_continues_the_session_and_a_later_one_starts_a_new_one(double away, bool byFocus, string expected)
    {
        using var scene = new AnalyticsScene();
        var seen = Track(ApplicationSessionEventProvider.Instance!);
        scene.PauseFor(away, byFocus);
        Assert.Equal(["end", expected], seen);
    }

    /// <summary>
    /// The report crosses from one scene to the next through the shared folder: the first scene
    /// stores the duration when it quits, and the second reads it during its first steps.
    /// </summary>
    [Fact]
    public void Quitting_ends_the_session_and_the_next_launch_reports_it_and_starts_anew()
    {
        using var data = new TempFolder();
        using (var scene = new AnalyticsScene(data.Path))
        {
            var seen = Track(ApplicationSessionEventProvider.Instance!);
            // Two seconds of session, the duration the next launch reports.
            scene.StepSeconds(2);
            scene.Host.SendQuit();
            Assert.Equal(["end"], seen);
        }
        // Zero frames leave room to attach the tracker before the first start is raised.
        using var next = new AnalyticsScene(data.Path, frames: 0);
        var seenNext = Track(ApplicationSessionEventProvider.Instance!);
        next.StepUntil("the next launch reports the last session", () => next.Session.Calls.Any(c => c.Name == "Session"), 5);
        Assert.Equal(["start"], seenNext);
        var report = Assert.Single(next.Session.Calls, c => c.Name == "Session");
        Assert.Contains("SessionDuration:Int32=2", report.Table);
        // The highest session number in the outbox is 2, so the second launch took the next number
        // and did not begin again at 1.
        Assert.Equal(2, next.Outbox().Select(r => r.Session).Distinct().Max());
    }

    /// <summary>
    /// After the first notice the provider is no longer in a session, so the other two find nothing
    /// to end. The two return notices likewise give a single start. No time passes in between, so
    /// that start is marked as paused.
    /// </summary>
    [Fact]
    public void Pause_and_focus_loss_together_end_once_and_a_pause_outside_a_session_changes_nothing()
    {
        using var scene = new AnalyticsScene();
        var provider = ApplicationSessionEventProvider.Instance!;
        var seen = Track(provider);
        scene.Host.SendFocus(false);
        scene.Host.SendPause(true);
        scene.Host.SendPause(true);
        Assert.Equal(["end"], seen);
        Assert.False(provider.IsInSession);
        scene.Host.SendPause(false);
        scene.Host.SendFocus(true);
        Assert.Equal(["end", "start(paused)"], seen);
    }

    [Fact]
    public void The_session_report_comes_only_after_a_return_past_the_window_and_carries_the_stored_figures()
    {
        using var data = new TempFolder();
        using var scene = new AnalyticsScene(data.Path);
        var ads = GameHost.Find<DebugAdsManager>();
        ads.ShowDebugFS();
        scene.StepUntil("the debug interstitial closes", () => scene.Ads.Calls.Any(c => c.Name == "FSClosed"), 5);
        scene.StartLevel();
        GameHost.Find<LevelCompleteDetector>().TestCompleteEvent();
        // Drops the calls made so far, so that the checks below see only what the pauses bring
        // about.
        scene.Session.Clear();

        scene.PauseFor(100);
        // 100 s is within the window: the session goes on, nothing is reported and the counters
        // keep their values.
        Assert.DoesNotContain(scene.Session.Calls, c => c.Name == "Session");

        ads.ShowDebugFS();
        scene.StepUntil("the second interstitial closes", () => scene.Ads.Calls.Count(c => c.Name == "FSClosed") == 2, 5);
        scene.PauseFor(200);
        var report = Assert.Single(scene.Session.Calls, c => c.Name == "Session");
        Assert.Equal("OnSessionDataUpdated", report.Operation);
        var table = report.Table;
        // The table is compared by position, so a new or moved field shifts the ranges below.
        // Fields that depend on the number of frames run are checked by their beginning only.
        Assert.Equal(["Cohort:Int32=0", "CurrentMoney:Int32=0"], table[..2]);
        Assert.StartsWith("TotalInGameTime:Int32=", table[2]);
        // Two interstitials, one before the short pause and one after it, show that the pause did
        // not split the count.
        Assert.Equal(["InterstitialCount:Int32=2", "LevelsCompleted:Int32=1"], table[3..5]);
        Assert.StartsWith("SessionDuration:Int32=", table[5]);
        Assert.Equal("SessionPlaytime:Single=0", table[6]);
        // Nothing is left after the name, so the next launch does not find the same session to
        // report again.
        Assert.Equal("_sessionDataJson!;", PreferenceStore.GetString("Analytics_SessionData"));

        // The counters run on from the values just reported.
        ads.ShowDebugFS();
        // Two reported plus one new makes 3: reporting clears the stored record, not the counters
        // in memory.
        Assert.Equal(3, SessionDataProvider.Instance!.SessionData.GetInt(SessionDataKeys.InterstitialCountKey));
    }

    /// <summary>
    /// The first scene is dropped without a quit notice, so whatever the second one reports must
    /// have been stored while the pause notice was handled.
    /// </summary>
    [Fact]
    public void A_process_killed_after_a_pause_loses_nothing_stored_at_the_session_end()
    {
        using var data = new TempFolder();
        using (var scene = new AnalyticsScene(data.Path))
        {
            GameHost.Find<DebugAdsManager>().ShowDebugFS();
            scene.StepUntil("the debug interstitial closes", () => scene.Ads.Calls.Any(c => c.Name == "FSClosed"), 5);
            scene.StartLevel();
            GameHost.Find<LevelCompleteDetector>().TestCompleteEvent();
            // Three seconds of play for the stored in-game time and session duration.
            scene.StepSeconds(3);
            scene.Host.SendPause(true);
            // Killed in the background: no quit notice, nothing else saved.
        }
        using var next = new AnalyticsScene(data.Path);
        var report = Assert.Single(next.Session.Calls, c => c.Name == "Session");
        Assert.Contains("InterstitialCount:Int32=1", report.Table);
        Assert.Contains("LevelsCompleted:Int32=1", report.Table);
        // The exact duration depends on how many frames the interstitial took to close, so the
        // test only asks that it is present and not zero.
        Assert.Contains(report.Table, t => t.StartsWith("SessionDuration:Int32=", StringComparison.Ordinal) && t != "SessionDuration:Int32=0");
        var exit = Assert.Single(next.Session.Calls, c => c.Name == "XED");
        // The codes came in the order Fs, LvlSrt, LvlCpl. The single fields count back from the
        // newest, while the joined ones read from oldest to newest. The slice leaves out the three
        // fields in front.
        Assert.Equal(["Last:String=LvlCpl", "PreLast:String=LvlSrt", "PrePreLast:String=Fs", "Concat2:String=LvlSrt,LvlCpl", "Concat3:String=Fs,LvlSrt,LvlCpl"], exit.Table[3..]);
        Assert.True(InGameTimeProvider.Instance!.TotalInGameTime >= 4);
        Assert.Equal(1, GameHost.Find<LevelWinInfoProvider>().LevelWinCount);
        Assert.Equal(1, GameHost.Find<AdUsageAnalyticsProvider>().TotalFSImpression);
        // Its own counters start from nothing.
        Assert.True(SessionDataProvider.Instance!.SessionData.IsEmpty());
    }

    /// <summary>
    /// The list is full at three codes. LvlSrt and Fs come before the short pause and LvlCpl after
    /// it, so the entry report can only appear if the pause left the list alone.
    /// </summary>
    [Fact]
    public void The_entry_report_comes_once_per_session_when_the_list_first_fills_and_a_short_pause_keeps_collecting()
    {
        using var data = new TempFolder();
        using var scene = new AnalyticsScene(data.Path);
        var ads = GameHost.Find<DebugAdsManager>();
        scene.StartLevel();
        ads.ShowDebugFS();
        scene.PauseFor(100);
        GameHost.Find<LevelCompleteDetector>().TestCompleteEvent();
        var entry = Assert.Single(scene.Session.Calls, c => c.Name == "EED");
        Assert.Equal("OnEntryEventHandler", entry.Operation);
        Assert.Equal(["Last:String=LvlCpl", "PreLast:String=Fs", "PrePreLast:String=LvlSrt", "Concat2:String=Fs,LvlCpl", "Concat3:String=LvlSrt,Fs,LvlCpl"], entry.Table[3..]);
        // The exit report belongs to a session that is really over, which a 100 s pause does not
        // bring about.
        Assert.DoesNotContain(scene.Session.Calls, c => c.Name == "XED");

        // A fourth code drops the oldest and reports nothing more.
        ads.ShowDebugRV_WithoutReward();
        scene.StepUntil("the unrewarded video closes", () => scene.Messages.Contains("Debug RV Closed, isRewarded: False"), 5);
        Assert.Single(scene.Session.Calls, c => c.Name == "EED");
        // Rv pushes out LvlSrt, the oldest of the three.
        Assert.Equal("Fs,LvlCpl,Rv", EventDistributionProvider.Instance!.CurrentDistributionInfo.ConcatLastPlacements(3));

        // Past the window the list goes out as the exit report, holding the last three codes and
        // not the first three, and is then emptied for the new session.
        scene.PauseFor(200);
        var exit = Assert.Single(scene.Session.Calls, c => c.Name == "XED");
        Assert.Equal("Concat3:String=Fs,LvlCpl,Rv", exit.Table[^1]);
        Assert.Equal(0, EventDistributionProvider.Instance.CurrentDistributionInfo.Count);
    }

    [Fact]
    public void An_unreadable_stored_record_or_date_is_treated_as_absent_with_a_warning()
    {
        using var data = new TempFolder();
        using (var first = new AnalyticsScene(data.Path))
        {
            // The three values fail in different ways: broken JSON, valid JSON with a number where
            // the placements belong, and a date that cannot be parsed beside a good day count.
            PreferenceStore.SetString("Analytics_SessionData", "_sessionDataJson!{not json;");
            PreferenceStore.SetString("Analytics_EventDistribution", "_distributionInfoJson!{\"_placements\":7};");
            PreferenceStore.SetString("Analytics_CalendarDays", "_lastRunDateStr!yesterday-ish;_daysVisited!4;");
            // Saved directly and not by a quit, because a session end would store the providers'
            // own records over the planted ones.
            PreferenceStore.Save();
        }
        using var scene = new AnalyticsScene(data.Path);
        Assert.DoesNotContain(scene.Session.Calls, c => c.Name is "Session" or "XED");
        Assert.Empty(scene.Log.Errors);
        var warnings = scene.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Contains(warnings, w => w.StartsWith("The stored session data could not be read", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("The stored event distribution could not be read", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("'yesterday-ish' could not be read"));
        // Just the date is treated as absent: the stored 4 is kept, and with no last day to
        // compare, this launch counts as a new day, giving 5.
        Assert.Equal(5, GameHost.Find<CalendarDaysVisitedProvider>().DaysVisited);
        // The unreadable record is blanked as well, so it does not come up again at the next
        // launch.
        Assert.Equal("_sessionDataJson!;", PreferenceStore.GetString("Analytics_SessionData"));
    }
}
