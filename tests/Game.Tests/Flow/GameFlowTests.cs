/*
 * Plays the level loop in the main scene: a first touch starts a level, a test trigger on
 * LevelCompleteDetector completes or fails it, and the HUD's Next or Replay button begins the
 * following round. Handlers are attached once the scene has loaded, and the lists they fill show
 * which events came and in what order. The last tests cover other ways in: the loading scene and a
 * negative stored level.
 */
using Game.Tests.Support;

namespace Game.Tests.Flow;

public class GameFlowTests
{
    /// <summary>
    /// The path is relative to the UIController's transform. Inactive panels must be found too,
    /// since the tests use this to check that a panel is hidden.
    /// </summary>
    private static GameObject Hud(string path) => GameHost.Find<UIController>().Transform.Find(path)!.GameObject;

    private static void Tap(EngineHost host, string path) => GameHost.Tap(host, Hud(path).GetComponent<RectTransform>()!);

    [Fact]
    public void A_fresh_install_shows_level_one_and_starts_on_the_first_touch_after_frame_30()
    {
        using var host = GameHost.Start();
        host.LoadScene("Main");
        // The finger goes down before frame 30 and is never lifted, so the held touch starts the
        // game as soon as the wait is over, on frame 31.
        host.PointerDown(new Vector2(540f, 400f));
        host.Step();
        var startFrames = new List<int>();
        GameManager.Instance!.LevelStartEvent += _ => startFrames.Add(Time.FrameCount);
        Assert.True(Hud("Tutorial").ActiveSelf);
        Assert.Equal("Lv. 1", GameHost.Find<LevelText>().Value);
        Assert.Equal(0, LevelManager.Instance!.CurrentLevelIndex);

        host.Step(40);

        Assert.Equal([31], startFrames);
        Assert.True(GameManager.Instance.IsGameStarted);
        Assert.False(Hud("Tutorial").ActiveSelf);
    }

    [Fact]
    public void A_keyboard_or_gamepad_push_on_the_joystick_is_a_first_touch_too_but_not_before_frame_30()
    {
        // The desktop host turns keys and sticks into this joystick push.
        using var host = GameHost.StartMain(frames: 5);
        var game = GameManager.Instance!;
        // This push is released before frame 30, and the 40 steps after it go well past that
        // frame. The game must still be waiting, which shows that an early push is not remembered.
        host.SetJoystick(0f, 1f);
        host.Step(5);
        host.SetJoystick(null, null);
        host.Step(40);
        Assert.False(game.IsGameStarted);
        Assert.True(Hud("Tutorial").ActiveSelf);

        host.SetJoystick(0.5f, 0f);
        host.StepUntil("the push starts the game", () => game.IsGameStarted, 5);
        Assert.False(Hud("Tutorial").ActiveSelf);
    }

    [Fact]
    public void Completing_stores_the_next_level_and_the_next_button_plays_it()
    {
        using var host = GameHost.StartMain();
        var game = GameManager.Instance!;
        var completed = new List<(int Index, int Stored)>();
        var started = new List<int>();
        // The store is read inside the handler, so the pair (0, 1) proves that the next level was
        // already saved when the event for level 0 was raised.
        game.LevelCompletedEvent += i => completed.Add((i, GameHost.Stored(LevelManager.CurrentLevelKey)));
        game.LevelStartEvent += started.Add;

        LevelCompleteDetector.Instance!.TestCompleteEvent();
        host.StepUntil("the level-up card shows", () => Hud("LevelUp").ActiveSelf, 10);

        Assert.Equal([(0, 1)], completed);
        Assert.Equal(1, GameHost.Stored(LevelManager.CurrentLevelKey));
        // Completing changes only the stored level; the level in play stays at 0 until Next is
        // tapped.
        Assert.Equal(0, LevelManager.Instance!.CurrentLevelIndex);
        Assert.True(Hud("LevelUp").ActiveSelf);
        Assert.False(game.IsGameStarted);

        // The card pops in, then sits at full size.
        Assert.True(Hud("LevelUp/Card").Transform.LocalScale.X < 0.95f);
        host.StepUntil("the card sits at full size", () => MathF.Abs(Hud("LevelUp/Card").Transform.LocalScale.X - 1f) < 5e-4f, 60);
        Tap(host, "LevelUp/Card/Next");

        // The list holds only 1 because the handler was attached after level 0 had started.
        Assert.Equal([1], started);
        Assert.Equal(1, LevelManager.Instance.CurrentLevelIndex);
        // The label counts from one, so index 1 reads "Lv. 2".
        Assert.Equal("Lv. 2", GameHost.Find<LevelText>().Value);
        Assert.False(Hud("LevelUp").ActiveSelf);
        Assert.True(game.IsGameStarted);
        // The second room has its diaper station open.
        Assert.Contains(EngineObject.FindObjectsOfType<SourceController>(), s => s.ResourceType == ResourceType.Diaper);
    }

    [Fact]
    public void A_failure_shows_the_game_over_panel_after_its_delay_and_replay_reloads_before_starting()
    {
        using var host = GameHost.StartMain();
        var order = new List<string>();
        GameManager.Instance!.LevelFailEvent += i => order.Add("fail " + i);
        GameManager.Instance.LevelRestartEvent += i => order.Add("restart " + i);
        GameManager.Instance.LevelStartEvent += i => order.Add("start " + i);
        LevelManager.Instance!.LevelLoadedEvent += () => order.Add("loaded");

        LevelCompleteDetector.Instance!.TestFailEvent();
        // One step is too short for the panel's delay, while a further 0.15 seconds is enough.
        host.Step();
        Assert.False(Hud("GameOver").ActiveSelf);
        host.StepSeconds(0.15f);
        Assert.True(Hud("GameOver").ActiveSelf);

        Tap(host, "GameOver/Card/Replay");

        // "loaded" must come before "start 0", so that whatever reacts to the start finds the
        // reloaded level in place.
        Assert.Equal(["fail 0", "restart 0", "loaded", "start 0"], order);
        Assert.False(Hud("GameOver").ActiveSelf);
        // Exactly one milk station shows that the reload left no second copy of the level behind.
        Assert.Single(EngineObject.FindObjectsOfType<SourceController>(), s => s.ResourceType == ResourceType.Milk);
    }

    [Fact]
    public void The_progress_trigger_sets_the_bar_at_once()
    {
        using var host = GameHost.StartMain();
        LevelCompleteDetector.Instance!.TestProgressEvent();
        // No step is run after the trigger, so a bar that eased towards 0.5 over several frames
        // would fail here.
        Assert.Equal(0.5f, Hud("Level/Bar").GetComponent<Slider>()!.Value);
    }

    [Fact]
    public void The_loading_scene_brings_up_the_main_scene_by_its_build_index()
    {
        using var host = GameHost.Start();
        host.LoadScene("Loading");
        // The loading scene has to stay up for a while: it is still active after 0.1 seconds, and
        // only then may Main replace it.
        host.StepSeconds(0.1f);
        Assert.Equal("Loading", host.ActiveScene.Name);
        host.StepUntil("the main scene comes up", () => host.ActiveScene.Name == "Main", 120);
        Assert.NotNull(GameManager.Instance);
    }

    [Fact]
    public void A_negative_stored_level_is_reported_and_the_first_level_is_played()
    {
        using var host = GameHost.Start();
        // The bad value has to be stored before the scene loads, because the level is read during
        // start-up. Log capture also begins first, so that the warning is caught.
        PreferenceStore.SetInt(LevelManager.CurrentLevelKey, -3);
        using var log = Log.Capture();
        host.LoadScene("Main");
        GameHost.Started(host);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("-3"));
        Assert.Equal(0, LevelManager.Instance!.CurrentLevelIndex);
        Assert.Equal("Lv. 1", GameHost.Find<LevelText>().Value);
    }
}
