/*
 * Checks when tweens and delayed calls advance, on an engine host that moves 0.125 s per frame
 * unless a test changes FrameTime. A test starts its tweens, runs some frames with Step and
 * compares the value left in a TweenProbe with the time that has passed, which a linear ease makes
 * easy to read off. Tweens and Time are static, so the host has to be started first; xUnit builds
 * a new instance for each test, and Dispose ends that test's host.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

public sealed class TimingTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start(frameTime: 0.125f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_speed_based_tween_takes_distance_over_speed()
    {
        var p = new TweenProbe { Value = 1f };
        // The distance of 3 at 2 units per second takes 1.5 s. One frame of 0.125 s covers 0.25,
        // giving 1.25, and the 11 frames after it complete the 12 that make up 1.5 s.
        var t = p.To(4f, 2f).SetSpeedBased().SetEase(Ease.Linear);
        _host.Step(1);
        Assert.Equal(1.5f, t.Duration);
        Assert.Equal(1.25f, p.Value, 5);
        _host.Step(11);
        Assert.Equal(4f, p.Value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Time_scale_0_stops_scaled_tweens_and_delayed_calls_only()
    {
        var scaled = new TweenProbe();
        var real = new TweenProbe();
        var fired = new List<string>();
        scaled.To(1f, 1f).SetEase(Ease.Linear);
        real.To(1f, 1f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);
        Tweens.DelayedCall(0.5f, () => fired.Add("scaled"));
        Tweens.DelayedCall(0.5f, () => fired.Add("real"), ignoreTimeScale: true);

        // Four frames are 0.5 s of real time, the whole wait of both calls, yet at scale 0 only
        // the call that ignores the scale may fire.
        Time.TimeScale = 0f;
        _host.Step(4);

        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, real.Value, 5);
        Assert.Equal(["real"], fired);

        Time.TimeScale = 1f;
        _host.Step(4);
        Assert.Equal(0.5f, scaled.Value, 5);
        Assert.Equal(["real", "scaled"], fired);
    }

    [Fact]
    public void Manual_tweens_move_only_when_told_with_the_time_given()
    {
        var scaled = new TweenProbe();
        var real = new TweenProbe();
        scaled.To(1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Manual);
        real.To(1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Manual, ignoreTimeScale: true);

        _host.Step(10);
        Assert.Equal(0f, scaled.Value);

        // The first argument is the scaled time step and the second the unscaled one, so each
        // tween moves by a different amount in one call.
        Tweens.ManualUpdate(0.25f, 0.5f);
        Assert.Equal(0.25f, scaled.Value, 5);
        Assert.Equal(0.5f, real.Value, 5);
    }

    [Fact]
    public void Late_and_physics_tweens_run_at_their_moments()
    {
        // A frame of 0.04 s holds two physics steps, so late and fixed tweens advance at different
        // rates but agree after five frames.
        _host.FrameTime = 0.04f;
        var late = new TweenProbe();
        var fixedStep = new TweenProbe();
        late.To(1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Late);
        fixedStep.To(1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Fixed);

        _host.Step(5);

        Assert.Equal(0.2f, late.Value, 4);
        // Physics steps of 0.02 s: ten of them in 0.2 s.
        Assert.Equal(0.2f, fixedStep.Value, 4);
    }

    [Fact]
    public void A_delayed_call_fires_once_after_its_wait_and_can_be_cancelled()
    {
        var fired = 0;
        Tweens.DelayedCall(0.25f, () => fired++);
        // Adding 100 rather than 1 makes a call that fires despite Kill stand out in the count.
        var cancelled = Tweens.DelayedCall(0.25f, () => fired += 100);
        _host.Step(1);
        cancelled.Kill();
        Assert.Equal(0, fired);
        _host.Step(1);
        Assert.Equal(1, fired);
        _host.Step(10);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_tween_made_outside_a_tween_update_plays_in_this_frames_update()
    {
        var p = new TweenProbe();
        _host.LoadScene("T", _ => { });
        var holder = new GameObject("h").AddComponent<TweenStarter>();
        // The probe must be set before the first step, because Start reads it then and starts
        // nothing when it is null.
        holder.Probe = p;
        _host.Step(1);
        // Made in the component's first frame, then advanced by the same frame's tween update.
        Assert.Equal(0.125f, p.Value, 5);
    }

    [Fact]
    public void The_first_tween_of_a_run_may_be_made_inside_a_frame_stage()
    {
        var maker = _host.Runtime.GetSubsystem<FirstTweenInStage>();
        _host.Step(1);
        _host.Step(2);
        Assert.Equal(1f, maker.Value);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        _host.LoadScene("T", _ => { });
        var waiter = new GameObject("w").AddComponent<TweenWaiter>();
        _host.Step(10);
        // Completed in frame 4's tween update; routines run before that update, so the routine resumes in frame 5.
        Assert.Equal(["resumed@0.625"], waiter.Probe.Events);
    }

    [Fact]
    public void Refused_tweens_leave_nothing_behind()
    {
        float x = 0;
        Assert.Throws<ArgumentNullException>(() => Tweens.To(null!, v => x = v, 1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(() => x, v => x = v, 1f, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject("j").Transform.DOJump(Vector3.One, 1f, 0, 1f));
        Assert.Throws<ArgumentNullException>(() => Tweens.DelayedCall(1f, null!));
        Assert.Throws<ArgumentException>(() => Tweens.ToText(() => "", _ => { }, "x", 1f, scrambleMode: ScrambleMode.Custom));
        Assert.Throws<ArgumentNullException>(() => Tweens.ToRotation(null!, _ => { }, Vector3.Zero, 1f));
        // Capture starts after the refused calls, so the log covers just the three frames in which
        // a half-registered tween would run.
        using var log = Log.Capture();
        _host.Step(3);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(log.Entries);
    }
}
