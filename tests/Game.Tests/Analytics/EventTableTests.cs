/*
 * Triggers analytics events through the managers of a running scene and compares what the
 * recording listeners caught. Each test builds its own AnalyticsScene, finds a manager or detector
 * with GameHost.Find, calls its test operation and steps the scene where an effect comes later.
 * Calls are grouped by dispatcher (Level, Ads, Iap, Session, Generic), and each call's Table lists
 * its parameters as "Key:Type=value". The tables are compared in order, so moving a parameter
 * breaks a test just as renaming it does.
 */
using Game.Tests.Support;
using KiruGames.Analytics;

namespace Game.Tests.Analytics;

/// <summary>The names, keys, types and values of every event the dispatchers emit, through the real scene.</summary>
public class EventTableTests
{
    /// <summary>
    /// The three entries that open a level event's table. Cohort and money are 0 in these scenes,
    /// so only the time, in whole seconds, is passed in.
    /// </summary>
    private static string[] Common(int totalInGameTime) => ["Cohort:Int32=0", "CurrentMoney:Int32=0", $"TotalInGameTime:Int32={totalInGameTime}"];

    [Fact]
    public void Level_events_carry_the_common_parameters_then_their_own_in_order()
    {
        using var scene = new AnalyticsScene();
        scene.StartLevel();
        var start = Assert.Single(scene.Level.Calls);
        Assert.Equal(("OnLevelStart", (int?)0, "Level_Start"), (start.Operation, start.Argument, start.Name));
        // The argument is the level counted from 0, while CurrentLevel in the table counts from 1.
        Assert.Equal([.. Common(0), "CurrentLevel:Int32=1"], start.Table);

        // The view lists integers, then floats, booleans and texts, each in the order they were set.
        // 12.9 s inside the level: the duration is truncated to 12.
        scene.StepSeconds(12.9);
        GameHost.Find<LevelCompleteDetector>().TestCompleteEvent();
        var complete = scene.Level.Calls[^1];
        Assert.Equal(("OnLevelComplete", (int?)0, "Level_Compete"), (complete.Operation, complete.Argument, complete.Name));
        // After the same 12.9 s TotalInGameTime reads 13 and Duration 12, so the two values cannot
        // stand in for each other.
        Assert.Equal([.. Common(13), "Duration:Int32=12", "CurrentLevel:Int32=1"], complete.Table);

        GameHost.Find<LevelCompleteDetector>().TestFailEvent();
        var fail = scene.Level.Calls[^1];
        Assert.Equal(("OnLevelFailed", "Level_Fail"), (fail.Operation, fail.Name));
        // Index 3 is the first entry after the three common ones. No time was stepped since the
        // completion, so the duration is still 12.
        Assert.Equal("Duration:Int32=12", fail.Table[3]);
    }

    [Fact]
    public void Ad_events_carry_the_cohort_and_the_ad_record_and_an_unrewarded_video_emits_no_completion()
    {
        using var scene = new AnalyticsScene();
        var ads = GameHost.Find<DebugAdsManager>();
        ads.ShowDebugFS();
        // Closing comes some frames after showing, so each ad is stepped to its end before the
        // next one is requested.
        scene.StepUntil("the debug interstitial closes", () => scene.Ads.Calls.Any(c => c.Name == "FSClosed"), 5);
        ads.ShowDebugRV_WithReward();
        scene.StepUntil("the rewarded video completes", () => scene.Ads.Calls.Any(c => c.Name == "RVCompleted"), 5);
        ads.ShowDebugRV_WithoutReward();
        // An unrewarded video makes no further call on the ads recorder, so its end can only be
        // seen in the printed message.
        scene.StepUntil("the unrewarded video closes", () => scene.Messages.Contains("Debug RV Closed, isRewarded: False"), 5);

        // The last RVShown has no RVCompleted after it; that is the unrewarded video.
        Assert.Equal(["FSShown", "FSClosed", "RVShown", "RVCompleted", "RVShown"], scene.Ads.Calls.Select(c => c.Name));
        Assert.Equal(["OnInterstitialShown", "OnInterstitialClosed", "OnRvShown", "OnRvCompleted", "OnRvShown"], scene.Ads.Calls.Select(c => c.Operation));
        Assert.Equal(["Cohort:Int32=0", "Revenue:Single=0", "Type:String=FS", "Placement:String=DebugFS", "Currency:String=Debug"], scene.Ads.Calls[0].Table);
        Assert.Equal(["Cohort:Int32=0", "Revenue:Single=0", "Type:String=RV", "Placement:String=DebugRV", "Currency:String=Debug"], scene.Ads.Calls[3].Table);
        var usage = GameHost.Find<AdUsageAnalyticsProvider>();
        // One interstitial, two videos shown and one completed: the unrewarded video counts as an
        // impression only.
        Assert.Equal((1, 2, 1), (usage.TotalFSImpression, usage.TotalRVImpression, usage.TotalRVCompleted));
        Assert.Contains("Debug RV Closed, isRewarded: False", scene.Messages);
        Assert.Contains("Debug FS Closed", scene.Messages);
    }

    [Fact]
    public void Purchases_are_reported_whether_they_went_through_or_not_and_only_successes_count()
    {
        using var scene = new AnalyticsScene();
        var store = GameHost.Find<DebugIAPManager>();
        store.TestIAPPurchasingProcessedSuccess();
        store.TestIAPPurchasingProcessedFail();

        Assert.Equal(["IAP", "IAP"], scene.Iap.Calls.Select(c => c.Name));
        // A successful purchase still carries FailReason, with an empty text, so both outcomes
        // have the same keys and positions. The indexes 2 and 5 used for the failed one rely on
        // that.
        Assert.Equal(["Cohort:Int32=0", "Price:Single=2.99", "IsPurchased:Boolean=True", "Name:String=NoAds", "Currency:String=USD", "FailReason:String=", "Placement:String=TestPlacement"],
            scene.Iap.Calls[0].Table);
        Assert.Equal("IsPurchased:Boolean=False", scene.Iap.Calls[1].Table[2]);
        Assert.Equal("FailReason:String=UserCancelled", scene.Iap.Calls[1].Table[5]);
        // Two purchases were reported at 2.99, yet the total is 2.99 and not 5.98, since the
        // failed one is left out.
        Assert.Equal(2.99f, GameHost.Find<IAPUsageAnalyticsProvider>().TotalIAPSpent);
    }

    [Fact]
    public void The_debug_managers_refuse_ads_that_are_not_available_or_bought_away()
    {
        using var scene = new AnalyticsScene();
        var ads = GameHost.Find<DebugAdsManager>();
        Set(ads, "_isFSReady", false);
        Set(ads, "_isRVAvailable", false);
        ads.ShowDebugFS();
        ads.ShowDebugRV_WithReward();
        Set(ads, "_isNoAdsPurchased", true);
        // The interstitial is made ready again so that only the NoAds purchase can be the reason
        // for the third refusal.
        Set(ads, "_isFSReady", true);
        ads.ShowDebugFS();
        // Past the second a shown debug ad would take to close: nothing was shown or closed.
        scene.StepSeconds(1.1);

        Assert.Empty(scene.Ads.Calls);
        var warnings = scene.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        // One warning for each of the three attempts, in order. The filter keeps unrelated
        // warnings of the scene out of the comparison.
        Assert.Equal(["FS is not available", "RV is not available", "NoAds is purchased"], warnings.Where(w => w.Contains("available") || w.Contains("NoAds")));
    }

    [Fact]
    public void First_run_is_reported_once_with_the_cohort_and_free_form_events_reach_the_generic_listeners()
    {
        using var scene = new AnalyticsScene();
        // Nothing was triggered here: setting up the scene is enough to report the first run.
        var first = Assert.Single(scene.Session.Calls);
        Assert.Equal(("OnFirstRun", "FirstRun"), (first.Operation, first.Name));
        Assert.Equal(["Cohort:Int32=0"], first.Table);

        var bag = new AnalyticsParameters();
        bag.SetInt("A", 5);
        GenericAnalyticsDispatcher.CustomEventWithDefaultParams("MyEvent", bag);
        GenericAnalyticsDispatcher.CustomEvent("Bare");
        Assert.Equal(["MyEvent", "Bare"], scene.Generic.Calls.Select(c => c.Name));
        // The default parameter follows the caller's own, unlike level events, where the common
        // ones come first. CustomEvent adds none, so the second table is empty.
        Assert.Equal(["A:Int32=5", "Cohort:Int32=0"], scene.Generic.Calls[0].Table);
        Assert.Empty(scene.Generic.Calls[1].Table);
    }

    [Fact]
    public void The_debug_listener_prints_each_record_and_the_start_line_one_second_later()
    {
        using var scene = new AnalyticsScene();
        scene.StartLevel();
        Assert.Contains("Analytics Event: Level_Start\nCohort: 0\nCurrentMoney: 0\nTotalInGameTime: 0\nCurrentLevel: 1\n", scene.Messages);
        // Checked before any further stepping; after the delay the line would be there.
        Assert.DoesNotContain("Level_0_Start", scene.Messages);
        // The delayed line comes one second after the event, not before.
        scene.StepSeconds(1.05);
        Assert.Contains("Level_0_Start", scene.Messages);

        // Together with the 1.05 s above this makes 41.75 s in the level, which is printed
        // truncated as 41.
        scene.StepSeconds(40.7);
        GameHost.Find<LevelCompleteDetector>().TestCompleteEvent();
        var messages = scene.Messages.ToList();
        var line = messages.IndexOf("Level_0_Complete,  Duration: 41");
        // IndexOf gives -1 when the line is missing, and the next check would then read message 0
        // instead of failing clearly.
        Assert.True(line >= 0);
        Assert.StartsWith("Analytics Event: Level_Compete\n", messages[line + 1]);

        scene.StepUntil("the user data line of the next level", () => scene.Messages.Contains("Analytics User Data: CurrentLevel : 2"), 10);
    }

    [Fact]
    public void The_debug_managers_test_operations_are_buttons_of_the_developer_overlay()
    {
        using var scene = new AnalyticsScene();
        // TryCreate yields null for a method that is no overlay button, and OfType drops the
        // nulls, leaving the buttons alone.
        static List<OverlayMethod> Buttons(Type type) => type.GetMethods().Select(OverlayMethod.TryCreate).OfType<OverlayMethod>().ToList();
        var ads = Buttons(typeof(DebugAdsManager));
        // Reflection promises no method order, so labels are sorted. Ordinal order puts capitals
        // first, hence WithReward before WithoutReward.
        Assert.Equal(["ShowDebugFS", "ShowDebugRV_WithReward", "ShowDebugRV_WithoutReward"], ads.Select(b => b.Label).Order(StringComparer.Ordinal));
        var store = Buttons(typeof(DebugIAPManager));
        Assert.Equal(["TestIAPPurchasingProcessedFail", "TestIAPPurchasingProcessedSuccess"], store.Select(b => b.Label).Order(StringComparer.Ordinal));
        Assert.Equal(["DirectlyOpen", "RateAndReview"], Buttons(typeof(KiruGames.AppRating.AppRatingManager)).Select(b => b.Label).Order(StringComparer.Ordinal));

        // A press runs the operation on the scene's manager, as the inspector does.
        ads.Single(b => b.Label == "ShowDebugFS").Invoke(GameHost.Find<DebugAdsManager>());
        store.Single(b => b.Label == "TestIAPPurchasingProcessedFail").Invoke(GameHost.Find<DebugIAPManager>());
        // No frame was stepped after the press, so the interstitial is shown but not yet closed.
        Assert.Equal(["FSShown"], scene.Ads.Calls.Select(c => c.Name));
        Assert.Equal(["IAP"], scene.Iap.Calls.Select(c => c.Name));
    }

    /// <summary>
    /// Sets a private field by its name as text, so renaming the field in a manager breaks the
    /// caller at run time, not at compile time. The field must be declared on the target's own
    /// class, since private fields of a base class are not found this way.
    /// </summary>
    private static void Set(object target, string field, object value)
        => target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);
}
