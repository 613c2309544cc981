/*
 * Covers small helpers that need a running engine: text tweens, the state manager, the routine
 * provider, the manual tween updater, the profiler, reflection and object extensions, detached
 * effects and the closest-hit search. The test framework makes a new instance of the class for
 * each test, so each gets its own host and log capture, and Dispose ends both. Frames last 0.1 s
 * unless a test changes that, which is what the step counts are worked out from. Nothing advances
 * by itself: a test loads a scene, steps the host and then looks at the result.
 */
using System.Collections;
using Engine;
using KiruGames;
using KiruGames.Tests;

namespace Framework.Tests.Core;

public sealed class SmallServicesTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { Modules = [KiruGames.Tests.TestModule.Register], InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 0.1f });
    /// <summary>
    /// Field initialisers run in order, so capture begins once the host exists, and Dispose
    /// releases the two in reverse.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Number_text_tween_ends_on_the_end_value_and_counts_through_integers()
    {
        Text label = null!;
        _host.LoadScene("T", _ => label = new GameObject("Label").AddComponent<Text>());
        var seen = new List<string>();
        // Samples the label on every tween update, so the values in between can be checked as well
        // as the last.
        var tween = label.DONumberTextAnimate(0, 100, 0.6f).OnUpdate(() => seen.Add(label.Value));
        // 0.6 s at 0.1 s per frame is about six frames, so the limit of 20 is reached only if the
        // tween never ends.
        _host.StepUntil("the number tween ends", () => !tween.IsActive, 20);
        Assert.Equal("100", label.Value);
        Assert.All(seen, s => Assert.Matches("^[0-9]+$", s));
        // Sorting must change nothing, so the numbers never go down; repeated values are allowed.
        Assert.Equal(seen.Select(int.Parse).Order(), seen.Select(int.Parse));
    }

    [Fact]
    public void Text_tween_types_into_the_label_which_is_its_target()
    {
        Text label = null!;
        _host.LoadScene("T", _ => label = new GameObject("Label").AddComponent<Text>());
        CustomTweenExtensions.DOText(label, "Hello", 0.5f);
        // The label must be registered as the tween's target, since the wait below asks for tweens
        // by that target.
        Assert.True(Tweens.IsTweening(label));
        _host.StepUntil("the typing ends", () => !Tweens.IsTweening(label), 20);
        Assert.Equal("Hello", label.Value);
    }

    /// <summary>
    /// Records the calls in order, so one list comparison checks both their number and their
    /// sequence.
    /// </summary>
    private sealed class CountingState : IState
    {
        public readonly List<string> Calls = new();

        public void EnterState(StateManager manager) => Calls.Add("enter");

        public void UpdateState(StateManager manager) => Calls.Add("update");

        public void HandleCollision(StateManager manager, Collision collision) => Calls.Add("collision");
    }

    [Fact]
    public void State_manager_enters_on_the_first_frame_updates_and_reenters_on_switch()
    {
        var state = new CountingState();
        StateManager manager = null!;
        _host.LoadScene("T", _ =>
        {
            manager = new GameObject("States").AddComponent<StateManager>();
            manager.CurrentState = state;
        });
        // The first frame gives enter and update, the second only update.
        _host.Step(2);
        // No frame runs after this call, so the last "enter" must come from SwitchState itself,
        // even though the state is the one already current.
        manager.SwitchState(state);
        Assert.Equal(["enter", "update", "update", "enter"], state.Calls);
    }

    [Fact]
    public void A_second_routine_provider_destroys_itself_and_the_first_survives_scene_changes()
    {
        RoutineProvider first = null!, second = null!;
        _host.LoadScene("A", _ =>
        {
            var parent = new GameObject("Services");
            first = new GameObject("Routines").AddComponent<RoutineProvider>();
            // Giving the provider a parent shows that it moves itself to the root, which the check
            // after the load confirms.
            first.Transform.SetParent(parent.Transform);
        });
        Assert.Null(first.Transform.Parent);
        _host.LoadScene("B", _ => second = new GameObject("Routines").AddComponent<RoutineProvider>());
        _host.Step();
        Assert.True(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.Same(first, RoutineProvider.Instance);
        // Being alive is not enough: the surviving provider must still be able to run routines
        // after the scene change.
        Assert.Equal(1, Run(first));
    }

    /// <summary>
    /// Starts a routine that waits one frame and then counts, and returns the count after two
    /// frames: 1 if the owner ran it to its end, 0 if it was never resumed.
    /// </summary>
    private int Run(Behaviour owner)
    {
        var frames = 0;
        IEnumerator Count()
        {
            yield return null;
            frames++;
        }
        owner.StartRoutine(Count());
        _host.Step(2);
        return frames;
    }

    [Theory]
    // At 60 frames per second every frame after the first carries the previous frame's time; at 120 every second frame carries two.
    [InlineData(1f / 60f, new[] { 1, 2, 3, 4, 5 }, 5f / 60f)]
    [InlineData(1f / 120f, new[] { 2, 4 }, 4f / 120f)]
    public void Manual_updater_advances_tweens_in_steps_just_over_its_interval(float frameTime, int[] advancedFrames, float advanced)
    {
        _host.FrameTime = frameTime;
        _host.LoadScene("T", _ => new GameObject("Tweens").AddComponent<TweenManualUpdater>());
        var value = 0f;
        var frames = new List<int>();
        // Going from 0 to 10 in 10 s with linear ease makes the value equal to the seconds the
        // tween has advanced. At 120 frames per second, frames 2 and 4 each add 2/120, giving
        // 4/120.
        Tweens.To(() => value, v =>
        {
            // The setter may be called with an unchanged value, so only frames that really move it
            // are recorded.
            if (v != value) frames.Add(Time.FrameCount);
            value = v;
        }, 10f, 10f).SetEase(Ease.Linear).SetUpdate(UpdateType.Manual);
        // Six steps run frames 0 to 5; frame 0 moves nothing in either case.
        _host.Step(6);
        Assert.Equal(advancedFrames, frames);
        Assert.Equal(advanced, value, 4);
    }

    [Fact]
    public void Profiler_counts_calls_and_reports_in_the_fixed_layout()
    {
        // The profiler's points are static, so whatever earlier code measured is cleared first.
        Profile.Reset();
        // Ending a tag that was never started logs an error and does not throw, so the test
        // carries on.
        Profile.EndProfile("never");
        Profile.StartProfile("once");
        Profile.EndProfile("once");
        Profile.StartProfile("twice");
        Profile.EndProfile("twice");
        Profile.StartProfile("twice");
        Profile.EndProfile("twice");
        // Started but never ended, so it has no finished call and must stay out of the report.
        Profile.StartProfile("open");
        Profile.PrintResults();
        Assert.Equal(["Can only end profiling for a tag which has already been started (tag was never)"], _log.Errors.Select(e => e.Message));
        // The whole report is one info message; Single fails if it were split into several.
        var report = _log.Entries.Single(e => e.Level == LogLevel.Info).Message;
        Assert.StartsWith("============================\n\t\t\t\tProfile results:\n============================\n\nProfile once took ", report);
        // The pattern takes a point or a comma because the decimal sign may follow the machine's
        // culture. It also fixes the singular "iteration" for one call, against "iterations" for
        // two.
        Assert.Matches(@"\nProfile once took \d+[.,]\d{9} seconds to complete over 1 iteration, averaging \d+[.,]\d{9} seconds per call", report);
        Assert.Matches(@"\nProfile twice took \d+[.,]\d{9} seconds to complete over 2 iterations, averaging", report);
        Assert.DoesNotContain("open", report);
        Assert.Matches(@"\n\n============================\n\t\tTotal runtime: \d+[.,]\d{3} seconds\n============================$", report);
        Assert.Equal(2, Profile.Points["twice"].totalCalls);
    }

    [Fact]
    public void The_material_provider_takes_its_three_materials_from_the_scene_and_registers_itself()
    {
        using var folder = new AssetFolder().Scene("Pieces", """
            { "objects": [ { "name": "Materials", "components": [ { "type": "MaterialProvider",
              "_pieceDefaultMaterial": null, "_pieceBurnedMaterial": null, "_pieceMissedMaterial": null } ] } ] }
            """);
        // Closes the shared host before the folder's host starts. Dispose closes it again after
        // the test, so EngineHost.Dispose has to accept a second call.
        _host.Dispose();
        using var host = folder.Start();
        host.LoadScene("Pieces");
        Assert.Same(EngineObject.FindFirstObjectOfType<MaterialProvider>(), MaterialProvider.Instance);
    }

    [Fact]
    public void Small_extensions()
    {
        _host.LoadScene("T", _ => { });
        var go = new GameObject("X");
        var added = go.AddComponentIfNeeded<StateManager>();
        // The second call must return the component already there and not add another.
        Assert.Same(added, go.AddComponentIfNeeded<StateManager>());
        Assert.Equal(new Color(1, 0, 0, 0.25f), Color.Red.GetChangedAlpha(0.25f));
        var material = new Material { Color = new Color(0.5f, 0.5f, 0.5f, 1f) };
        material.SetAlpha(0.5f);
        Assert.Equal(0.5f, material.Color.A);
        "copied".CopyToClipboard();
        Assert.Equal("copied", Clipboard.Text);
        // The interface is passed as an open generic, so any type argument matches: List<int>
        // implements IList<int>.
        Assert.True(ReflectionUtils.ImplementsGenericInterface(typeof(List<int>), typeof(IList<>)));
        Assert.False(ReflectionUtils.ImplementsGenericInterface(typeof(string[]), typeof(IDictionary<,>)));
        // The element type is known only at run time, yet the result must be a real List<string>,
        // not a list of objects.
        var list = ReflectionUtils.ComponentToList(typeof(string), new[] { "a", "b" });
        Assert.IsType<List<string>>(list);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Detached_effect_plays_at_the_root_and_goes_after_its_time()
    {
        ParticleSystem effect = null!;
        _host.LoadScene("T", _ =>
        {
            var owner = new GameObject("Owner");
            effect = new GameObject("Puff").AddComponent<ParticleSystem>();
            effect.Transform.SetParent(owner.Transform);
        });
        // The effect has 0.5 s to live. After four frames (0.4 s) it must still exist and after
        // seven (0.7 s) it must be gone, which keeps both checks clear of the exact limit.
        effect.PlayDetached(0.5f);
        Assert.Null(effect.Transform.Parent);
        Assert.True(effect.IsPlaying);
        _host.Step(4);
        Assert.True(effect.IsAlive());
        _host.Step(3);
        Assert.False(effect.IsAlive());
    }

    /// <summary>
    /// Only the first count entries matter. With 3, the 0.5 at index 3 is ignored and the tie
    /// between the two 1s goes to index 1; with 4, index 3 wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3f, 1f, 1f, 0.5f }, 3, 1)]
    [InlineData(new[] { 3f, 1f, 1f, 0.5f }, 4, 3)]
    [InlineData(new[] { 2f }, 1, 0)]
    public void Closest_hit_is_the_first_of_the_nearest_among_the_counted(float[] distances, int count, int expectedIndex)
    {
        // Each hit carries its own index in Point.X, so the result shows which entry was chosen
        // and not just its distance.
        var hits = distances.Select((d, i) => new RaycastHit { Distance = d, Point = new System.Numerics.Vector3(i, 0, 0) }).ToArray();
        Assert.Equal(expectedIndex, (int)hits.GetClosestHit(count).Point.X);
    }
}
