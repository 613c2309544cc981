/*
 * Checks restart and yoyo loops by counting step and completion callbacks and reading the value at
 * chosen times. Tests run with frames of 0.125 s, which sum without rounding error, so a loop of
 * 0.5 s ends exactly on every fourth step. One test lengthens the frame after start to make it
 * cross several loops.
 */
namespace Engine.Tests.Tweening;

public sealed class LoopTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start(frameTime: 0.125f);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(LoopType.Restart, 1, 10f)]
    [InlineData(LoopType.Restart, 3, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    public void Loops_fire_one_step_per_loop_then_complete_at_the_right_end(LoopType type, int loops, float endValue)
    {
        var p = new TweenProbe();
        var steps = 0;
        var completes = 0;
        var tween = p.To(10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        // Stops one frame short of the end: with 3 loops that is 11 steps, of which 8 finish two
        // loops. The next step must bring the last loop and the completion together.
        _host.Step(4 * loops - 1);
        Assert.Equal(loops - 1, steps);
        Assert.Equal(0, completes);

        _host.Step(1);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
        // A yoyo with an even number of loops ends back at the start, 0; an odd number ends at 10.
        Assert.Equal(endValue, p.Value);
        Assert.False(tween.IsActive);

        _host.Step(8);
        Assert.Equal(loops, steps);
    }

    [Fact]
    public void A_yoyo_loop_plays_the_ease_backwards_in_time()
    {
        var p = new TweenProbe();
        p.To(1f, 1f).SetLoops(2, LoopType.Yoyo);

        _host.Step(4);
        var forward = p.Value;
        // Now at 1.5 s. Were the ease run afresh on the way back, the value would be 1 - 0.75 =
        // 0.25.
        _host.Step(8);

        // 0.5 s into the way back mirrors 0.5 s into the way out.
        Assert.Equal(0.75f, forward, 5);
        Assert.Equal(0.75f, p.Value, 5);
    }

    [Fact]
    public void A_restart_loop_jumps_back_to_the_start_value()
    {
        var p = new TweenProbe();
        p.To(1f, 1f).SetEase(Ease.Linear).SetLoops(2);
        // Ten steps are 1.25 s, a quarter into the second loop.
        _host.Step(10);
        Assert.Equal(0.25f, p.Value, 5);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        var p = new TweenProbe();
        var steps = 0;
        var completed = false;
        var tween = p.To(1f, 0.25f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => completed = true);

        // Fifty seconds at 0.25 s per loop gives 200 steps.
        _host.Step(400);

        Assert.Equal(200, steps);
        Assert.False(completed);
        Assert.True(tween.IsPlaying);
        // An endless tween has no end to jump to, so Complete leaves it active.
        tween.Complete();
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void A_long_frame_crosses_several_loops_and_reports_each()
    {
        var p = new TweenProbe();
        var steps = 0;
        p.To(1f, 0.1f).SetLoops(5).OnStepComplete(() => steps++);
        _host.FrameTime = 0.25f;

        // The first frame passes the loop ends at 0.1 and 0.2; the second, ending at 0.5, passes
        // the remaining three.
        _host.Step(1);
        Assert.Equal(2, steps);
        _host.Step(1);
        Assert.Equal(5, steps);
    }

    [Fact]
    public void The_delay_runs_once_before_the_first_loop()
    {
        var p = new TweenProbe();
        p.To(1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f).SetLoops(2).OnStart(p.Mark("start")).OnStepComplete(p.Mark("step"));

        // Runs to 1.25 s. A delay repeated for each loop would move the second step to 1.5.
        _host.Step(10);

        Assert.Equal(["start@0.25", "step@0.75", "step@1.25"], p.Events);
    }
}
