/*
 * Checks the ring-shaped progress bar, whose Arc2 is the angle still unfilled: 360 degrees when
 * empty, 0 when full. Two tests use the bar found in the main scene, and the last one a bare bar
 * with no renderer. The stored value and the drawn angle are checked separately, because a timed
 * change stores its target at once while the angle catches up over the following frames.
 */
using Game.Tests.Support;

namespace Game.Tests.UI;

public class WorldBarTests
{
    /// <summary>
    /// The true argument includes inactive children, which is needed because the bar's object can
    /// be hidden.
    /// </summary>
    private static InGameRadialAbstractProgressBar MilkBar()
        => EngineObject.FindFirstObjectOfType<SourceController>()!.GetComponentInChildren<InGameRadialAbstractProgressBar>(true)!;

    [Fact]
    public void The_radial_bar_draws_the_unfilled_angle_and_stores_values_clamped()
    {
        using var host = GameHost.StartMain();
        var bar = MilkBar();
        // A quarter filled leaves 360 × 0.75 = 270 degrees to draw.
        bar.SetValueImmediately(0.25f);
        Assert.Equal(270f, bar.Arc2, 3);
        bar.SetValue(0.9f);
        Assert.Equal(0.25f, bar.GetValue());
        Assert.Equal(270f, bar.Arc2, 3);
        bar.SetValueImmediately(1.7f);
        Assert.Equal(1f, bar.GetValue());
        Assert.Equal(0f, bar.Arc2, 3);
    }

    [Fact]
    public void A_shown_radial_bar_starts_empty_and_fills_over_the_duration()
    {
        using var host = GameHost.StartMain();
        var bar = MilkBar();
        bar.Show();
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Equal(360f, bar.Arc2, 3);
        bar.SetValue(1f, 1f);
        Assert.Equal(1f, bar.GetValue());
        host.StepSeconds(0.5f);
        // Halfway through one second an even fill would stand at 180 degrees; the range allows 30
        // either way.
        Assert.InRange(bar.Arc2, 150f, 210f);
        host.StepUntil("the ring fills", () => bar.Arc2 < 5e-4f, 60);
        bar.Hide(false);
        host.StepUntil("the bar hides", () => !bar.GameObject.ActiveSelf, 60);
        Assert.Equal(0f, bar.GetValue());
    }

    [Theory]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void A_ring_without_a_renderer_still_stores_the_timed_value(float value, float stored)
    {
        using var assets = new GameAssets();
        assets.Scene("Bare", """{ "objects": [ { "name": "Bar", "components": [ { "type": "InGameRadialAbstractProgressBar" } ] } ] }""");
        using var host = assets.Start();
        host.LoadScene("Bare");
        var bar = GameHost.Find<InGameRadialAbstractProgressBar>();
        // No frame is stepped, so the clamped target must be stored by the call itself, not by the
        // animation.
        bar.SetValue(value, 0.5f);
        Assert.Equal(stored, bar.GetValue());
    }
}
