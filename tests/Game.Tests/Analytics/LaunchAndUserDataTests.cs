using Game.Tests.Support;
using KiruGames.Analytics;

namespace Game.Tests.Analytics;

/// <summary>Launch and calendar-day counting on a set clock, and the batching of user properties.</summary>
public class LaunchAndUserDataTests
{
    /// <summary>
    /// The counters are read while the scene still runs, since the providers are looked up in it.
    /// The quit notice follows, and the folder carries the counts to the next call.
    /// </summary>
    private static (int Launches, int Days, bool FirstRunRaised) Launch(string data, DateTime utc)
    {
        using var scene = new AnalyticsScene(data, new ManualClock(utc));
        var result = (TotalPlayedSessionCountProvider.Instance!.SessionsPlayed, GameHost.Find<CalendarDaysVisitedProvider>().DaysVisited,
            scene.Session.Calls.Any(c => c.Name == "FirstRun"));
        scene.Host.SendQuit();
        return result;
    }

    [Fact]
    public void Launches_count_every_start_and_days_count_a_new_calendar_day_only()
    {
        using var data = new TempFolder();
        Assert.Equal((1, 1, true), Launch(data.Path, new DateTime(2026, 12, 17, 23, 30, 0)));
        // Only 40 minutes later but past midnight, so the day count goes from 1 to 2. The next
        // launch, almost 23 hours on but on the same date, leaves it at 2.
        Assert.Equal((2, 2, false), Launch(data.Path, new DateTime(2026, 12, 18, 0, 10, 0)));
        Assert.Equal((3, 2, false), Launch(data.Path, new DateTime(2026, 12, 18, 23, 0, 0)));
        // Same day of the month a month later: more than 24 hours, a new day.
        Assert.Equal((4, 3, false), Launch(data.Path, new DateTime(2027, 1, 18, 9, 0, 0)));
        using var scene = new AnalyticsScene(data.Path, new ManualClock(new DateTime(2027, 1, 18, 10, 0, 0)));
        // This fifth launch is at 10:00, yet the stored date still says 09:00: a launch on a day
        // already counted leaves the date alone, while the session count still goes to 5.
        Assert.Equal("_lastRunDateStr!01/18/2027 09:00:00;_daysVisited!3;", PreferenceStore.GetString("Analytics_CalendarDays"));
        Assert.Equal("_playedSessionsCount!5;", PreferenceStore.GetString("Analytics_SessionCount"));
    }

    [Fact]
    public void User_properties_go_out_at_most_once_per_two_seconds_and_the_timer_sends_what_was_held()
    {
        using var scene = new AnalyticsScene();
        var user = scene.User;
        // The spans below are the point: nothing before the first batch at 3 s, then one batch per 2 s at most.
        scene.StepSeconds(2.9);
        Assert.Empty(user.Calls);
        scene.StepSeconds(0.3);
        Assert.Equal(["UniqueDays:Int32=1", "TotalSessionCount:Int32=1", "Cohort:Int32=0", "TotalInGameTime:Int32=3"], user.Calls.Select(c => c.Table[0]));
        Assert.Contains("Analytics User Data: TotalSessionCount : 1", scene.Messages);

        user.Clear();
        scene.StepSeconds(2.3);
        var ads = GameHost.Find<DebugAdsManager>();
        ads.ShowDebugFS();
        // At 5.5 s the first batch is more than 2 s old, so the impression goes out at once, with
        // the play time cut to whole seconds.
        Assert.Equal(["FSImpression:Int32=1", "TotalInGameTime:Int32=5"], user.Calls.Select(c => c.Table[0]));
        scene.StepSeconds(0.5);
        ads.ShowDebugFS();
        scene.StepSeconds(2.3);
        // At 8.3 s the last batch is 2.8 s old and the second impression is still held: time
        // passing sends nothing until the timer's step.
        Assert.Equal(2, user.Calls.Count);
        // The timer's step at 9 s is the first more than 2 s after the batch at 5.5 s.
        scene.StepSeconds(0.9);
        Assert.Equal(["FSImpression:Int32=1", "TotalInGameTime:Int32=5", "FSImpression:Int32=2", "TotalInGameTime:Int32=9"], user.Calls.Select(c => c.Table[0]));
    }

    [Fact]
    public void A_batch_raises_the_integer_events_in_order_then_the_float_and_text_ones_and_unrewarded_or_failed_changes_request_nothing()
    {
        using var scene = new AnalyticsScene();
        // Past the first batches, at 5 s of in-game time: the figures below count from there.
        scene.StepSeconds(5.5);
        scene.User.Clear();
        GameHost.Find<DebugAdsManager>().ShowDebugRV_WithoutReward();
        GameHost.Find<DebugIAPManager>().TestIAPPurchasingProcessedFail();
        scene.StepSeconds(1.2);
        // A play time of 5 shows that the batch left at 5.5 s, with the impression. The failed
        // purchase added no entry and caused no batch in the 1.2 s after it.
        Assert.Equal(["RVImpression:Int32=1", "TotalInGameTime:Int32=5"], scene.User.Calls.Select(c => c.Table[0]));

        scene.User.Clear();
        scene.StepSeconds(2.1);
        GameHost.Find<DebugIAPManager>().TestIAPPurchasingProcessedSuccess();
        Assert.Equal(["OnUserDataIntUpdated", "OnUserDataFloatUpdated", "OnUserDataStringUpdated"], scene.User.Calls.Select(c => c.Operation));
        Assert.Equal(["TotalInGameTime:Int32=8", "TotalIAPSpent:Single=2.99", "Currency:String=USD"], scene.User.Calls.Select(c => c.Table[0]));
    }
}
