/*
 * Checks when routines start, resume and stop, using frames of 0.1 seconds. The constructor loads
 * a scene with one `RoutineRunner`, whose notes carry the frame number, so an expected "end@2"
 * fixes the exact frame. During a step `Time.FrameCount` is still the number of frames completed
 * before it, so the first step is frame 0.
 */
using System.Collections;

namespace Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start(frameTime: 0.1f);
    private RoutineRunner _runner = null!;

    /// <summary>
    /// The host field is initialised before the constructor body runs, so the scene can be loaded
    /// here.
    /// </summary>
    public RoutineTests() => _host.LoadScene("T", _ => _runner = new GameObject("r").AddComponent<RoutineRunner>());

    public void Dispose() => _host.Dispose();

    private static IEnumerator Waits(RoutineRunner r, object wait)
    {
        r.Note("begin");
        yield return wait;
        r.Note("end");
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_a_frame_wait_resumes_next_frame()
    {
        // Yielding null waits for the next frame. The routine starts before frame 0 has run, so
        // the first step does not resume it and the second does, as frame 1.
        _runner.Run(r => Waits(r, null!));
        Assert.Equal(["begin@0"], _runner.steps);
        _host.Step();
        Assert.Equal(["begin@0"], _runner.steps);
        _host.Step();
        Assert.Equal(["begin@0", "end@1"], _runner.steps);
    }

    [Fact]
    public void Scaled_waits_stop_with_the_time_scale_and_real_time_waits_do_not()
    {
        _runner.Run(r => Waits(r, new WaitForSeconds(0.25f)));
        // A second runner on the same object keeps its own `steps`, so the two waits can be told
        // apart.
        var real = _host.ActiveScene.RootObjects[0].AddComponent<RoutineRunner>();
        real.Run(r => Waits(r, new WaitForSecondsRealtime(0.25f)));
        Time.TimeScale = 0f;
        // Five frames are 0.5 seconds of real time but none of scaled time, so only the real-time
        // wait ends. The later three frames at scale 1 add 0.3, enough for 0.25.
        _host.Step(5);
        Assert.Single(_runner.steps);
        Assert.Equal(2, real.steps.Count);
        Time.TimeScale = 1f;
        _host.Step(3);
        Assert.Equal(2, _runner.steps.Count);
    }

    [Fact]
    public void A_scaled_wait_resumes_on_the_first_frame_its_time_has_passed()
    {
        _runner.Run(r => Waits(r, new WaitForSeconds(0.25f)));
        // Scaled time reaches 0.1, 0.2 and then 0.3, so the third step, frame 2, is the first past
        // 0.25.
        _host.Step(2);
        Assert.Single(_runner.steps);
        _host.Step();
        Assert.Equal("end@2", _runner.steps[1]);
    }

    [Fact]
    public void Conditions_nested_routines_and_end_of_frame()
    {
        var flag = false;
        IEnumerator Inner(RoutineRunner r)
        {
            // The lambda captures the variable itself, so setting `flag` later in the test is seen
            // here.
            yield return new WaitUntil(() => flag);
            r.Note("inner");
        }
        IEnumerator Outer(RoutineRunner r)
        {
            yield return Inner(r);
            r.Note("outer");
            yield return new WaitForEndOfFrame();
            r.Note("eof");
        }
        _runner.Run(Outer);
        _host.Step(3);
        Assert.Empty(_runner.steps);
        flag = true;
        _host.Step();
        // The outer routine continues in the frame its inner one finishes, and the end-of-frame
        // wait ends in that frame too; neither costs an extra frame.
        Assert.Equal(["inner@3", "outer@3", "eof@3"], _runner.steps);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Routines_stop_when_their_behaviour_is_switched_off_or_destroyed(string how)
    {
        IEnumerator Forever(RoutineRunner r)
        {
            while (true)
            {
                r.Note("tick");
                yield return null;
            }
        }
        var routine = _runner.Run(Forever);
        _host.Step(2);
        switch (how)
        {
            case "disable": _runner.Enabled = false; break;
            case "deactivate": _runner.GameObject.SetActive(false); break;
            default: EngineObject.Destroy(_runner.GameObject); break;
        }
        // Counted after the switch-off, so the three frames that follow must add nothing.
        var count = _runner.steps.Count;
        _host.Step(3);
        Assert.Equal(count, _runner.steps.Count);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ended_without_stopping_the_frame()
    {
        IEnumerator Throws(RoutineRunner r)
        {
            // Yielding first makes the exception arise inside a frame, not inside the call to
            // `Run`.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        using var log = Log.Capture();
        var routine = _runner.Run(Throws);
        _host.Step(3);
        Assert.True(routine.IsDone);
        Assert.Contains(log.Errors, e => e.Message.Contains("boom"));
    }
}
