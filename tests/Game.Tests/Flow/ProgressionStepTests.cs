using Game.Tests.Support;

namespace Game.Tests.Flow;

public class ProgressionStepTests
{
    /// <summary>Starts the main scene with a stored step (and stored slot entries) as an earlier run would leave them.</summary>
    internal static EngineHost StartAt(int step, string? data = null, params string[] paidSlots)
    {
        var host = GameHost.Start(data);
        if (data is null || !PreferenceStore.HasKey(GameSequenceManager.ProgressionStepKey))
        {
            PreferenceStore.SetInt(GameSequenceManager.ProgressionStepKey, step);
            foreach (var key in paidSlots) PreferenceStore.SetString(key, "_payedPrice!100000;");
        }
        host.LoadScene("Main");
        GameHost.Started(host);
        return host;
    }

    /// <summary>Waits out the start-up gate, inside which the step sequence takes no change.</summary>
    internal static void Ready(EngineHost host)
        => host.StepUntil("the step sequence takes changes", () => GameSequenceManager.Instance!.CanChangeStep, 120);

    /// <summary>
    /// Single makes a missing or doubled name fail here rather than later in the test.
    /// </summary>
    internal static GroundSlot SlotNamed(string name)
        => EngineObject.FindObjectsOfType<GroundSlot>().Single(s => s.Name == name);

    /// <summary>Stands on a slot with enough money until it opens.</summary>
    internal static void Pay(EngineHost host, string slotName)
    {
        var slot = EngineObject.FindObjectsOfType<GroundSlot>(includeInactive: true).Single(s => s.Name == slotName);
        // A slot its step has just switched on starts a frame later; only then does it see the carer arrive.
        host.StepUntil(slotName + " is up", () => slot.IsActiveAndEnabled && slot.HasStarted, 10);
        var missing = slot.CurrentCostValue - GameHost.Player.GetMoneyCount();
        if (missing > 0) GameHost.Player.ChangeMoneyCount(missing);
        GameHost.Teleport(slot.Transform.Position);
        host.StepUntil(slotName + " opens", () => slot.IsOpened, 60 * 20);
    }

    /// <summary>
    /// Holds the walls as well as the doors: each wall is the closed state of its door, so tests
    /// check the two as a pair with opposite values.
    /// </summary>
    private static GameObject Doors(string name) => GameHost.Find<GameSequenceManager>().Transform.Find("Doors/" + name)!.GameObject;

    [Fact]
    public void A_fresh_install_is_at_step_1_points_at_the_first_slot_and_opens_no_door()
    {
        // No preferences are seeded, so the step must come from the manager's own default.
        using var host = GameHost.StartMain();
        var sequence = GameSequenceManager.Instance!;
        Assert.Equal(1, sequence.CurrentStep);
        Assert.Equal(13, sequence.StepCount);
        Assert.Same(SlotNamed("SlotAva").Transform, PlayerArrowGuide.Instance!.Target);
        Assert.True(Doors("RightWall").ActiveSelf);
        Assert.False(Doors("GeneralDoor").ActiveSelf);
        Assert.False(Doors("TopDoor").ActiveSelf);
        Assert.False(Doors("DownDoor").ActiveSelf);
        Assert.False(UserFeedbackController.Instance!.IsShown);
        Assert.False(sequence.StepObject(2)!.ActiveSelf);
        Assert.True(sequence.StepObject(1)!.ActiveSelf);
    }

    [Fact]
    public void Paying_step_2s_two_slots_changes_2_to_3_in_order_stores_it_hides_the_arrow_and_opens_the_general_door()
    {
        using var host = StartAt(2);
        var sequence = GameSequenceManager.Instance!;
        Ready(host);
        var events = new List<string>();
        sequence.StepCompletedEvent += s => events.Add($"completed {s} stored {GameHost.Stored(GameSequenceManager.ProgressionStepKey)}");
        sequence.StepStartEvent += s => events.Add($"start {s} object {sequence.StepObject(s)!.ActiveSelf}");
        sequence.AllStepsUnlockedEvent += () => events.Add("all");
        PlayerArrowGuide.Instance!.SetTarget(SlotNamed("SlotToys").Transform);

        Pay(host, "SlotNoah");
        Assert.Empty(events);
        Pay(host, "SlotToys");

        // Both events come before anything else changes: the step object and the store follow.
        Assert.Equal(["completed 2 stored 2", "start 3 object False"], events);
        Assert.Equal(3, sequence.CurrentStep);
        Assert.Equal(3, GameHost.Stored(GameSequenceManager.ProgressionStepKey));
        Assert.True(sequence.StepObject(3)!.ActiveSelf);
        Assert.Null(PlayerArrowGuide.Instance.Target);
        Assert.True(Doors("GeneralDoor").ActiveSelf);
        Assert.False(Doors("RightWall").ActiveSelf);
        Assert.False(Doors("TopDoor").ActiveSelf);
        Assert.True(Doors("TopWall").ActiveSelf);
    }

    public static TheoryData<int, string[], int, int> Replays => new()
    {
        // stored step, slots stored as paid, the step after a second, heal lines logged
        // Earlier steps' slots replay their opening inside the start-up gate: no step moves.
        { 2, ["GroundSlot_Ava"], 2, 0 },
        { 3, ["GroundSlot_Ava", "GroundSlot_Noah", "GroundSlot_Toys", "GroundSlot_Diaper"], 3, 0 },
        // Every slot of the current step paid but the step not advanced (an older build, a crash between
        // two commits): it moves on once, and only once.
        { 2, ["GroundSlot_Ava", "GroundSlot_Noah", "GroundSlot_Toys"], 3, 1 },
        { 5, ["GroundSlot_Omar", "GroundSlot_Lily"], 6, 1 },
        { 12, ["GroundSlot_Rosa", "GroundSlot_Theo"], 13, 1 },
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void Slots_paid_in_an_earlier_run_open_again_at_once_and_only_a_finished_current_step_moves_on(int stored, string[] paid, int expected, int heals)
    {
        using var log = Log.Capture();
        using var host = GameHost.Start();
        PreferenceStore.SetInt(GameSequenceManager.ProgressionStepKey, stored);
        foreach (var key in paid) PreferenceStore.SetString(key, "_payedPrice!100000;");
        host.LoadScene("Main");
        var sequence = GameSequenceManager.Instance!;
        var changes = new List<int>();
        sequence.StepStartEvent += changes.Add;
        host.Step();

        Assert.False(sequence.CanChangeStep);
        Assert.Empty(changes);
        Ready(host);
        Assert.Equal(Enumerable.Range(stored + 1, expected - stored), changes);
        Assert.Equal(expected, sequence.CurrentStep);
        Assert.Equal(expected, GameHost.Stored(GameSequenceManager.ProgressionStepKey));
        Assert.True(sequence.CanChangeStep);
        Assert.Equal(heals, log.Messages.Count(m => m.Contains("had all its slots paid but was stored as not done")));
        if (expected < sequence.StepCount) Assert.True(sequence.StepObject(expected)!.ActiveSelf);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_steps_last_payment_and_the_step_it_completes_reach_the_file_in_one_commit()
    {
        using var data = new TempFolder();
        using var host = StartAt(2, data.Path);
        Ready(host);
        var commits = new List<string[]>();
        host.Runtime.Preferences.CommitStarting += (_, keys) => commits.Add(keys.ToArray());
        Pay(host, "SlotNoah");
        Pay(host, "SlotToys");

        // A crash between a payment and its step would leave a save paid but not advanced; there is no such moment.
        var paying = commits.SkipWhile(c => !c.Contains("GroundSlot_Noah")).ToList();
        var withStep = Assert.Single(paying, c => c.Contains(GameSequenceManager.ProgressionStepKey));
        Assert.Same(paying.Last(c => c.Contains("GroundSlot_Toys")), withStep);
        Assert.Contains(PlayerMoneyController.MoneyCountKey, withStep);
        Assert.Equal(3, GameHost.Stored(GameSequenceManager.ProgressionStepKey));
    }

    [Fact]
    public void A_stored_step_4_opens_both_doors_on_creation_and_offers_the_feedback_popup_once_per_install()
    {
        using var data = new TempFolder();
        using (var first = StartAt(4, data.Path))
        {
            Assert.True(Doors("GeneralDoor").ActiveSelf);
            Assert.False(Doors("RightWall").ActiveSelf);
            Assert.True(Doors("TopDoor").ActiveSelf);
            Assert.False(Doors("TopWall").ActiveSelf);
            Assert.False(Doors("DownDoor").ActiveSelf);
            Assert.True(UserFeedbackController.Instance!.IsShown);
            Assert.Equal(1, GameHost.Stored(UserFeedbackController.UserFeedbackPopupKey));
            Assert.Null(PlayerArrowGuide.Instance!.Target);
            first.StepUntil("the feedback question slides in", () => UserFeedbackController.Instance.QuestionPart!.ActiveSelf, 120);
            // Closed with the popup open: the flag was set when it was offered and reaches disk at quit.
            first.SendQuit();
        }
        using (var second = StartAt(4, data.Path))
        {
            Assert.False(UserFeedbackController.Instance!.IsShown);
            // Not offered again: still no question a second on.
            second.StepSeconds(1f);
            Assert.False(UserFeedbackController.Instance.QuestionPart!.ActiveSelf);
        }
    }

    [Fact]
    public void A_step_manager_asks_for_the_change_only_on_its_last_slot()
    {
        using var host = StartAt(3);
        Ready(host);
        var sequence = GameSequenceManager.Instance!;
        var manager = sequence.StepObject(3)!.GetComponent<GameStepManager>()!;
        Pay(host, "SlotDiaper");
        Assert.Equal(1, manager.OpenedCount);
        Assert.Equal(3, sequence.CurrentStep);
        Pay(host, "SlotIvy");
        Assert.Equal(2, manager.OpenedCount);
        Assert.Equal(4, sequence.CurrentStep);
        // Step 4 opens the top door and offers the feedback popup; the garden's slot waits for the mowing.
        Assert.True(Doors("TopDoor").ActiveSelf);
        Assert.True(UserFeedbackController.Instance!.IsShown);
        Assert.False(sequence.GroundSlotToOpen!.ActiveSelf);
        sequence.TestOpenGarden();
        Pay(host, "SlotGarden");
        Assert.Equal(5, sequence.CurrentStep);
    }

    [Fact]
    public void The_change_to_the_last_index_raises_all_steps_unlocked_and_the_next_offers_the_end_of_content_popup()
    {
        using var host = StartAt(11);
        Ready(host);
        var sequence = GameSequenceManager.Instance!;
        var all = new List<int>();
        sequence.AllStepsUnlockedEvent += () => all.Add(sequence.CurrentStep);
        Assert.True(Doors("DownDoor").ActiveSelf);
        Assert.False(Doors("DownWall").ActiveSelf);

        Pay(host, "SlotPacifierC");
        Pay(host, "SlotBinC");
        Assert.Equal([12], all);
        Assert.False(ContinueGamePopupController.Instance!.IsShown);

        Pay(host, "SlotRosa");
        Pay(host, "SlotTheo");
        Assert.Equal([12], all);
        Assert.Equal(13, sequence.CurrentStep);
        Assert.Null(sequence.StepObject(13));
        Assert.Equal(13, GameHost.Stored(GameSequenceManager.ProgressionStepKey));
        var popup = ContinueGamePopupController.Instance;
        Assert.True(popup.IsShown);
        // The question stays pending until it is answered: the flag comes with the answer.
        Assert.Equal(int.MinValue, GameHost.Stored(ContinueGamePopupController.GameContentOverPopupKey));
        popup.UserFeedbackAnswer(true);
        Assert.Equal(1, GameHost.Stored(ContinueGamePopupController.GameContentOverPopupKey));
    }
}
