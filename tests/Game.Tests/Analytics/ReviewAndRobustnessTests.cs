/*
 * Plays scenes against a fake review service and a recording browser, and checks that analytics
 * survives destroyed objects and keeps exact totals. Start installs both fakes, and the tests then
 * step frames until a prompt or a page shows up. The review factory is static, so a test that sets
 * it puts it back to null in a finally block, after disposing its scene. The later tests read
 * level counts and times back from PreferenceStore as name!value; texts.
 */
using System.Globalization;
using Game.Tests.Support;
using KiruGames.Analytics;
using KiruGames.AppRating;

namespace Game.Tests.Analytics;

/// <summary>The store review prompt, destroyed providers, and totals that must keep counting after long play.</summary>
[Collection(ProcessWideState.Name)]
public class ReviewAndRobustnessTests
{
    private const string StorePage = "https://play.google.com/store/apps/details?id=com.kirugames.nursery";

    /// <summary>
    /// The factory is set before the scene is built because a review info is already requested
    /// during start-up. It hands out the same fake each time, so the fake's counts cover the whole
    /// scene. The caller must dispose the scene and then reset the factory.
    /// </summary>
    private static (AnalyticsScene Scene, FakeReviewManager Review, RecordingUrlOpener Browser) Start(string? data = null, bool refuseRequest = false, bool refuseLaunch = false)
    {
        var review = new FakeReviewManager { RefuseRequest = refuseRequest, RefuseLaunch = refuseLaunch };
        ReviewPlatform.Factory = () => review;
        var scene = new AnalyticsScene(data);
        var browser = new RecordingUrlOpener();
        scene.Host.Runtime.Platform.UrlOpener = browser;
        scene.Step();
        return (scene, review, browser);
    }

    [Fact]
    public void Reaching_level_index_3_prompts_and_index_4_does_not_and_each_prompt_prepares_a_new_review_info()
    {
        using var data = new TempFolder();
        using (var first = new AnalyticsScene(data.Path))
        {
            // Stored by a first scene so that the second one, on the same folder, starts at index
            // 2 and a single completed level brings it to 3.
            PreferenceStore.SetInt(LevelManager.CurrentLevelKey, 2);
            first.Host.SendQuit();
        }
        var (scene, review, browser) = Start(data.Path);
        try
        {
            // The info is prepared ahead: one request exists before any prompt was due.
            Assert.Equal(1, review.Requests);
            scene.StartLevel();
            GameHost.Find<LevelCompleteDetector>().TestCompleteEvent();
            scene.StepUntil("the review prompt at level index 3", () => review.Launches.Count > 0, 2);
            Assert.Equal(["info 1"], review.Launches);
            // Called directly, which spares playing another level to reach index 4.
            AppRatingManager.Instance!.OnLevelUp(4);
            // As many frames as the prompt at index 3 took: index 4 prompts nothing.
            scene.Step(2);
            Assert.Single(review.Launches);

            AppRatingManager.Instance.RateAndReview();
            scene.StepUntil("the asked-for review prompt", () => review.Launches.Count > 1, 2);
            Assert.Equal(["info 1", "info 2"], review.Launches);
            // Two launches took two requests, the one at start-up and one more, so a used info is
            // not launched a second time.
            Assert.Equal(2, review.Requests);
            Assert.Empty(browser.Opened);
        }
        finally
        {
            scene.Dispose();
            ReviewPlatform.Factory = null;
        }
    }

    /// <summary>
    /// The two cases fail at different steps: either no review info is obtained at all, or one is
    /// obtained and its launch is refused. Both must end with exactly one opened page.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_refused_review_flow_opens_the_store_page_instead(bool refuseRequest, bool refuseLaunch)
    {
        // Refused from the first frame's preparation on: the prompt prepares again, forced, and that fails too.
        var (scene, _, browser) = Start(refuseRequest: refuseRequest, refuseLaunch: refuseLaunch);
        try
        {
            AppRatingManager.Instance!.RateAndReview();
            scene.StepUntil("the store page opens", () => browser.Opened.Count > 0, 2);
            Assert.Equal([StorePage], browser.Opened);
        }
        finally
        {
            scene.Dispose();
            ReviewPlatform.Factory = null;
        }
    }

    [Fact]
    public void On_the_desktop_the_prompt_opens_the_game_page_as_the_review_interface_is_absent()
    {
        // Set explicitly, so the result does not hang on what an earlier test left in the static
        // factory.
        ReviewPlatform.Factory = null;
        using var scene = new AnalyticsScene();
        var browser = new RecordingUrlOpener();
        scene.Host.Runtime.Platform.UrlOpener = browser;
        AppRatingManager.Instance!.RateAndReview();
        scene.StepUntil("the game page opens", () => browser.Opened.Count > 0, 2);
        Assert.Equal([StorePage], browser.Opened);
    }

    [Fact]
    public void Destroyed_providers_and_listeners_get_no_more_calls_and_a_switched_off_listener_breaks_nothing()
    {
        using var scene = new AnalyticsScene();
        // The parent's name is checked as well because the object name alone might match elsewhere
        // in the scene. Single throws if a provider is missing or doubled, so a renamed object
        // fails here and not silently later.
        foreach (var name in new[] { "UserData", "SessionData", "EventDistribution", "InLevelTime", "AdUsage" })
            EngineObject.Destroy(EngineObject.FindObjectsOfType<Transform>().Single(t => t.Name == name && t.Parent?.Name == "Analytics").GameObject);
        EngineObject.Destroy(scene.Level.GameObject);
        // A switched-off debug listener still prints, but starts no one-second routine (which would throw).
        EngineObject.FindObjectsOfType<DebugAnalyticsListener>().First(l => l.Transform.Parent!.Name == "LevelDispatcher").Enabled = false;
        scene.Step();
        GameHost.Find<DebugAdsManager>().ShowDebugFS();
        scene.StartLevel();
        GameHost.Find<LevelCompleteDetector>().TestCompleteEvent();
        // Longer than the 180 s session window, so ending a session and starting a new one also
        // run with the providers gone.
        scene.PauseFor(200);
        // Seven seconds for every delayed line and batch timer to run: none of them may throw.
        scene.StepSeconds(7);
        Assert.Empty(scene.Log.Errors);
        // Catches exception texts logged at a level below error, which the check above would let
        // through.
        Assert.DoesNotContain(scene.Log.Entries, e => e.Message.Contains("Exception", StringComparison.Ordinal));
        // Shows that events still flowed to a debug listener; without it the test would also pass
        // if nothing had run at all.
        Assert.Contains(scene.Messages, m => m.StartsWith("Analytics Event: Level_Compete\n", StringComparison.Ordinal));
    }

    [Fact]
    public void Level_results_are_counted_a_replay_counts_a_restart_and_a_start_and_a_long_frame_counts_as_a_tenth_of_a_second()
    {
        using var scene = new AnalyticsScene();
        scene.StartLevel();
        // One frame of half a second while the level runs.
        scene.Host.Runtime.RunFrame(0.5f, scene.Realtime + 0.5);
        GameHost.Find<LevelCompleteDetector>().TestFailEvent();
        GameHost.Find<UIController>().OnReplayBtnClick();
        scene.Step();
        GameHost.Find<LevelCompleteDetector>().TestCompleteEvent();
        var wins = GameHost.Find<LevelWinInfoProvider>();
        // Starting gives one start, failing one loss, the replay one restart and a second start,
        // and completing one win: (2, 1, 1, 1).
        Assert.Equal((2, 1, 1, 1), (wins.LevelStartCount, wins.LevelWinCount, wins.LevelLoseCount, wins.LevelRestartCount));
        Assert.Equal("_levelStartCount!2;_levelWinCount!1;_levelLoseCount!1;_levelRestartCount!1;", PreferenceStore.GetString("Analytics_LevelWinInfo"));
        Assert.Equal(["OnLevelStart", "OnLevelFailed", "OnLevelStart", "OnLevelComplete"], scene.Level.Calls.Select(c => c.Operation));
        // Frames after the start: one of 1/60 s, the long one counted as 0.1 s, then the replay's.
        var stored = PreferenceStore.GetString("Analytics_InLevelTime");
        // Cuts the name with its exclamation mark from the front and the closing semicolon from
        // the end, leaving the number. The invariant culture keeps the decimal point readable on
        // any machine.
        var total = double.Parse(stored["_totalInLevelTime!".Length..^1], CultureInfo.InvariantCulture);
        // The range is about 0.125 to 0.158 s. The long frame at 0.1 s plus two normal frames
        // gives about 0.133, while counting its full 0.5 s would land far outside.
        Assert.InRange(total, 0.1 + 1.5 / 60, 0.1 + 3.5 / 60);
    }

    [Fact]
    public void The_in_level_total_keeps_growing_past_the_point_where_a_float_sum_stops()
    {
        // 2^24 s: a 32-bit float no longer changes when a frame's 1/60 s is added.
        using var data = new TempFolder();
        using (var first = new AnalyticsScene(data.Path))
        {
            // Floats of this size lie 2 apart, so adding 1/60 rounds back to the same number,
            // whereas a double keeps the fraction.
            PreferenceStore.SetString("Analytics_InLevelTime", "_totalInLevelTime!16777216.0000000;");
            first.Host.SendQuit();
        }
        using var scene = new AnalyticsScene(data.Path);
        scene.StartLevel();
        // Two seconds in the level, added to the stored total.
        scene.StepSeconds(2);
        GameHost.Find<LevelCompleteDetector>().TestCompleteEvent();
        var stored = PreferenceStore.GetString("Analytics_InLevelTime");
        var total = double.Parse(stored["_totalInLevelTime!".Length..^1], CultureInfo.InvariantCulture);
        // 16777216 plus two seconds is 16777218, with a tenth of a second to spare either way. A
        // float sum would still stand at 16777216.
        Assert.InRange(total, 16777217.9, 16777218.1);
        Assert.Equal(16777218, InLevelTimeProvider.Instance!.TotalInLevelTime);
    }
}
