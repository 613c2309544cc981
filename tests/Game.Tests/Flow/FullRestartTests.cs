/*
 * Drives the end-of-content popup through both of its answers in the main scene. The tests start
 * at stored step 12 and pay that step's two slots, which moves the sequence to 13 and brings up
 * the question. Answering No and closing the thanks part restarts the game from an erased store,
 * while Yes keeps the saved progress. A restart replaces singletons such as
 * GameSequenceManager.Instance, so they are read again after it.
 */
using Game.Tests.Support;

namespace Game.Tests.Flow;

public class FullRestartTests
{
    internal static RectTransform Widget(Component popup, string path) => popup.Transform.Find(path)!.GetComponent<RectTransform>()!;

    /// <summary>Plays the last step's two slots so the end-of-content popup slides in.</summary>
    private static ContinueGamePopupController ReachTheEnd(EngineHost host)
    {
        // Step changes are refused inside the start-up gate, so the payments have to come after
        // Ready. Rosa alone does not complete step 12; Theo, paid last, does.
        ProgressionStepTests.Ready(host);
        ProgressionStepTests.Pay(host, "SlotRosa");
        ProgressionStepTests.Pay(host, "SlotTheo");
        var popup = ContinueGamePopupController.Instance!;
        SlidIn(host, popup);
        return popup;
    }

    /// <summary>
    /// Waits for both conditions, because an active question part alone does not mean that the
    /// window has stopped moving.
    /// </summary>
    private static void SlidIn(EngineHost host, ContinueGamePopupController popup)
        => host.StepUntil("the end question has slid in", () => popup.QuestionPart!.ActiveSelf && !Tweens.IsTweening(popup.PopupTransform!), 120);

    [Fact]
    public void No_then_close_erases_the_store_reloads_the_scene_once_and_starts_with_capacity_3_and_1000()
    {
        using var log = Log.Capture();
        using var host = ProgressionStepTests.StartAt(12);
        // Money, vibration and the feedback flag are moved off their starting values, so the
        // checks after the restart can tell an erased store from one that was left alone.
        GameHost.Player.ChangeMoneyCount(2000);
        PreferenceStore.SetInt("IsVibrationOn", 0);
        PreferenceStore.SetInt(UserFeedbackController.UserFeedbackPopupKey, 1);
        var popup = ReachTheEnd(host);
        var answers = new List<int>();
        popup.GameContentOverEvent += answers.Add;
        var restarts = 0;
        // The event is static, so the handler is removed in the finally block; otherwise a failed
        // assertion could leave it attached while later tests run.
        GameRestartManager.RestartCompletedEvent += OnRestart;
        try
        {
            // Kept from before the restart, since Instance will point to the new scene's sequence
            // afterwards and the old one must be shown to be destroyed.
            var oldSequence = GameSequenceManager.Instance!;
            GameHost.Tap(host, Widget(popup, "Window/Question/No"));
            // No is reported as 0; the Yes test below expects 1.
            Assert.Equal([0], answers);
            Assert.True(popup.ThanksPart!.ActiveSelf);
            Assert.Equal(StartOverLine, ThanksTitle(popup));
            var close = Widget(popup, "Window/Thanks/Close");
            GameHost.Tap(host, close);
            // A second press and a second hide while it slides out start no second restart.
            popup.Hide();
            host.StepSeconds(0.3f);
            popup.Hide();
            host.StepUntil("the restart", () => restarts > 0, 120);
            // A second restart would come within the slide's time: a second on, still one.
            host.StepSeconds(1f);

            Assert.Equal(1, restarts);
            Assert.False(oldSequence.IsAlive());
            var sequence = GameSequenceManager.Instance!;
            Assert.Equal(1, sequence.CurrentStep);
            // The 2000 added earlier is gone: the player is back at 1000, both in memory here and
            // in the store two lines down.
            Assert.Equal(1000, GameHost.Player.GetMoneyCount());
            Assert.Equal(3, GameHost.Stack.MaxStackCount);
            Assert.Equal(1000, GameHost.Stored(PlayerMoneyController.MoneyCountKey));
            Assert.Equal(3, GameHost.Stored(PlayerStackController.MaxStackCountKey));
            // These keys must be absent, not merely reset. The step still reads 1 above because
            // that is where a sequence with nothing stored begins.
            foreach (var key in new[] { GameSequenceManager.ProgressionStepKey, ContinueGamePopupController.GameContentOverPopupKey,
                         UserFeedbackController.UserFeedbackPopupKey, "GroundSlot_Rosa", "GroundSlot_Theo", LevelManager.CurrentLevelKey })
                Assert.False(PreferenceStore.HasKey(key), key + " survived the restart");
            // The new scene writes its own defaults on creation; the old choice is gone.
            Assert.Equal(1, PreferenceStore.GetInt("IsVibrationOn", 1));
            // The arrow points at the same slot as on a fresh install.
            Assert.Same(SlotOf("SlotAva").Transform, PlayerArrowGuide.Instance!.Target);
            Assert.False(ContinueGamePopupController.Instance!.IsShown);
            Assert.Empty(log.Errors);
        }
        finally
        {
            GameRestartManager.RestartCompletedEvent -= OnRestart;
        }

        void OnRestart() => restarts++;
    }

    [Fact]
    public void Yes_then_close_changes_nothing_and_the_popup_is_not_offered_again()
    {
        using var data = new TempFolder();
        // The folder outlives this host, so the second start below reads what this run saved.
        using (var host = ProgressionStepTests.StartAt(12, data.Path))
        {
            var popup = ReachTheEnd(host);
            var answers = new List<int>();
            popup.GameContentOverEvent += answers.Add;
            var sequence = GameSequenceManager.Instance!;
            GameHost.Tap(host, Widget(popup, "Window/Question/Yes"));
            GameHost.Tap(host, Widget(popup, "Window/Thanks/Close"));
            host.StepUntil("the popup has slid out", () => !popup.ThanksPart!.ActiveSelf, 120);
            // After No, the restart comes once the popup is closed and sliding out, so this is
            // checked only when the slide has ended.
            Assert.False(GameRestartManager.Instance!.IsRestarting);

            Assert.Equal([1], answers);
            Assert.Equal("Thank you for playing!", ThanksTitle(popup));
            Assert.True(sequence.IsAlive());
            Assert.False(popup.IsShown);
            Assert.False(popup.ThanksPart!.ActiveSelf);
            // Paying for step 12 stored 13, and the answer leaves that in place. The slot entry on
            // the next line is one of the keys a restart would erase.
            Assert.Equal(13, GameHost.Stored(GameSequenceManager.ProgressionStepKey));
            Assert.Equal("_payedPrice!260;", PreferenceStore.GetString("GroundSlot_Theo"));
        }
        using (var again = GameHost.StartMain(data.Path))
        {
            ProgressionStepTests.Ready(again);
            Assert.Equal(13, GameSequenceManager.Instance!.CurrentStep);
            // Step 13 is still stored, so it is the saved answer that keeps the popup from coming
            // back.
            Assert.False(ContinueGamePopupController.Instance!.IsShown);
            Assert.False(GameRestartManager.Instance!.IsRestarting);
        }
    }

    [Fact]
    public void A_game_closed_while_the_end_question_is_up_asks_it_again_and_start_over_still_works()
    {
        using var data = new TempFolder();
        using (var host = ProgressionStepTests.StartAt(12, data.Path))
        {
            ReachTheEnd(host);
            // The flag is written with the answer, not when the question appears. A stored step 13
            // without the flag makes the next start ask again.
            Assert.False(PreferenceStore.HasKey(ContinueGamePopupController.GameContentOverPopupKey));
        }
        using var again = GameHost.StartMain(data.Path);
        var popup = ContinueGamePopupController.Instance!;
        // No slot is paid in this run, so the popup comes from the saved state and not from a step
        // change.
        Assert.True(popup.IsShown);
        SlidIn(again, popup);
        var restarts = 0;
        void OnRestart() => restarts++;
        GameRestartManager.RestartCompletedEvent += OnRestart;
        try
        {
            GameHost.Tap(again, Widget(popup, "Window/Question/No"));
            Assert.Equal(StartOverLine, ThanksTitle(popup));
            GameHost.Tap(again, Widget(popup, "Window/Thanks/Close"));
            again.StepUntil("the restart", () => restarts > 0, 120);
        }
        finally
        {
            GameRestartManager.RestartCompletedEvent -= OnRestart;
        }
        GameHost.Started(again);
        Assert.Equal(1, GameSequenceManager.Instance!.CurrentStep);
        Assert.Equal(1000, GameHost.Player.GetMoneyCount());
    }

    // The closing line after "Start over", as the popup's template has it.
    private const string StartOverLine = "Here we go again: a fresh daycare!";

    private static string ThanksTitle(ContinueGamePopupController popup) => popup.ThanksPart!.Transform.Find("Title")!.GetComponent<Text>()!.Value;

    private static GroundSlot SlotOf(string name) => ProgressionStepTests.SlotNamed(name);
}
