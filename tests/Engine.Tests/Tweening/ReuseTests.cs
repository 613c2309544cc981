/*
 * Checks tweens kept alive with SetAutoKill(false), so that one object can be restarted, given new
 * values, paused and rewound after it finishes. Two tests wrap this in a local function that
 * creates the tween on the first call and reuses it afterwards. The last test shows the opposite
 * case, a reference held to a tween that was auto-killed. The frame is 0.05 s, so a 0.2 s tween
 * takes four steps.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

/// <summary>Kept tweens that are restarted and retargeted instead of recreated.</summary>
public sealed class ReuseTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start(frameTime: 0.05f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_kept_punch_restarts_from_its_start_value_even_in_mid_punch()
    {
        var initial = new Vector3(1f);
        var target = new Vector3(1.25f);
        var item = new GameObject("counter").Transform;
        item.LocalScale = initial;
        Tweener<Vector3>? punch = null;
        var created = 0;

        void Punch()
        {
            if (punch is not null)
            {
                // Sets the start explicitly, since the item may be anywhere between 1 and 1.25
                // when a new punch interrupts the last.
                punch.ChangeValues(initial, target, 0.2f);
                punch.Restart();
                return;
            }
            created++;
            punch = item.DOScale(target, 0.2f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).SetAutoKill(false);
        }

        Punch();
        _host.Step(4);
        Assert.Equal(1.25f, item.LocalScale.X, 4);
        _host.Step(4);
        Assert.Equal(1f, item.LocalScale.X, 4);
        // Auto-kill is off, so a finished tween is complete and still active, which is what lets
        // the next Punch reuse it.
        Assert.True(punch!.IsComplete && punch.IsActive);

        _host.Step(2);
        Punch();
        _host.Step(2);
        Punch();
        // No step has run since the punch, so Restart itself must write the start value.
        Assert.Equal(1f, item.LocalScale.X, 4);
        _host.Step(4);
        Assert.Equal(1.25f, item.LocalScale.X, 4);
        _host.Step(4);
        Assert.Equal(1f, item.LocalScale.X, 4);
        Assert.Equal(1, created);
    }

    [Fact]
    public void A_kept_progress_tween_is_retargeted_from_the_current_value()
    {
        var slider = new TweenProbe();
        Tweener<float>? slide = null;

        void SetProgress(float progress)
        {
            if (slide is not null)
            {
                // Play sets a tween that has already completed going again; ChangeValues then
                // begins a new 0.5 s run from where the slider stands.
                slide.Play();
                slide.ChangeValues(slider.Value, progress, 0.5f);
                return;
            }
            slide = slider.To(progress, 0.5f).SetAutoKill(false);
        }

        SetProgress(0.8f);
        // Half of the 0.5 s has passed: OutQuad gives 0.75, and 0.75 × 0.8 = 0.6.
        _host.Step(5);
        var midway = slider.Value;
        Assert.InRange(midway, 0.5f, 0.7f);

        SetProgress(0.2f);
        // The new start equals the current value, so retargeting must not make the slider jump.
        Assert.Equal(midway, slider.Value);
        _host.Step(1);
        Assert.True(slider.Value < midway);
        _host.Step(9);
        Assert.Equal(0.2f, slider.Value, 5);
        Assert.True(slide!.IsComplete);

        // After completion it still answers: played again from wherever the slider is.
        SetProgress(1f);
        _host.Step(10);
        Assert.Equal(1f, slider.Value, 5);
    }

    [Fact]
    public void Change_end_value_can_snap_the_start_to_the_current_value()
    {
        var p = new TweenProbe();
        var t = p.To(1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        _host.Step(10);
        Assert.Equal(0.5f, p.Value, 4);

        // Snapping makes the current 0.5 the new start, so half of the new second gives 0.5 + 1.5
        // / 2 = 1.25.
        t.ChangeEndValue(2f, 1f, snapStartValue: true);
        _host.Step(10);
        Assert.Equal(1.25f, p.Value, 4);

        t.ChangeEndValue(0f);
        // Without snapping, the start stays 0.5 and the tween goes back to it at once, before any
        // step.
        Assert.Equal(0.5f, p.Value, 4);
    }

    [Fact]
    public void Rewind_pause_play_and_restart_of_a_kept_tween()
    {
        var p = new TweenProbe();
        var t = p.To(1f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).SetDelay(0.1f);
        _host.Step(4);
        // Of the 0.2 s played, 0.1 was delay, which leaves 0.1 of 0.5 s.
        Assert.Equal(0.2f, p.Value, 4);

        t.Pause();
        _host.Step(4);
        Assert.Equal(0.2f, p.Value, 4);
        Assert.False(t.IsPlaying);

        t.Play();
        _host.Step(20);
        Assert.Equal(1f, p.Value);

        t.Rewind();
        Assert.Equal(0f, p.Value);
        // These 0.2 s outlast the delay, so a value still at 0 shows that Rewind also leaves the
        // tween stopped.
        _host.Step(4);
        Assert.Equal(0f, p.Value);

        t.Restart(includeDelay: false);
        _host.Step(5);
        // Five steps are 0.25 s, half the duration. Had the delay run again, the value would be
        // 0.3.
        Assert.Equal(0.5f, p.Value, 4);
    }

    [Fact]
    public void A_kept_reference_to_an_auto_killed_tween_controls_nothing()
    {
        var p = new TweenProbe();
        var first = p.To(1f, 0.1f);
        _host.Step(3);
        Assert.False(first.IsActive);

        var second = p.To(5f, 1f).SetEase(Ease.Linear);
        // The first tween was auto-killed, so these calls must neither revive it nor touch the
        // second one, which drives the same probe.
        first.Restart();
        first.Pause();
        first.Kill();
        first.ChangeValues(0f, 9f);
        _host.Step(10);

        Assert.True(second.IsPlaying);
        // The second tween started from the 1 left by the first: halfway from 1 to 5 is 3.
        Assert.Equal(3f, p.Value, 4);
    }
}
