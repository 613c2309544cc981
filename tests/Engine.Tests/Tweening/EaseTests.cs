/*
 * Checks the easing curves by calling Easing.Evaluate directly, and then through tweens stepped by
 * a host. The host's frame is 0.125 s, a fraction that floats hold exactly, so four steps are half
 * of a one-second tween and eight are its end. Tweens.DefaultEase is static state, which one test
 * changes and another shows to be reset for the next run.
 */
namespace Engine.Tests.Tweening;

public sealed class EaseTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start(frameTime: 0.125f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> NamedEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            if (e is not (Ease.Unset or Ease.Custom)) data.Add(e);
        return data;
    }

    /// <summary>
    /// Compared without a tolerance: a curve that ends at 0.9999999 would leave a tween just short
    /// of its target.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamedEases))]
    public void Every_ease_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    /// <summary>
    /// Each Out value is 1 minus its In value, as with 0.5³ = 0.125 for InCubic and 0.875 for
    /// OutCubic. Values are compared to four decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.86602540f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Known_midpoints(Ease ease, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void Out_back_overshoots_by_ten_percent_and_in_back_dips_below_zero_by_as_much()
    {
        // Samples both curves at 1001 points to find the extremes; OutBack peaks near t = 0.58,
        // which the larger overshoot below reuses.
        float max = float.MinValue, argMax = 0, min = float.MaxValue;
        for (var i = 0; i <= 1000; i++)
        {
            var t = i / 1000f;
            var v = Easing.Evaluate(Ease.OutBack, t);
            if (v > max) (max, argMax) = (v, t);
            min = Math.Min(min, Easing.Evaluate(Ease.InBack, t));
        }
        Assert.Equal(1.1f, max, 3);
        Assert.InRange(argMax, 0.57f, 0.59f);
        Assert.Equal(-0.1f, min, 3);
        // A larger overshoot goes further.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.58f, 3f, 1f, 0.3f) > max + 0.05f);
    }

    [Fact]
    public void Tweens_use_out_quad_by_default_and_the_default_can_be_changed()
    {
        // The first tween is made before the default changes and keeps OutQuad. At half time the
        // three give 1 − 0.5² = 0.75, 0.5 and 0.5² = 0.25.
        float a = 0, b = 0, c = 0;
        Tweens.To(() => a, v => a = v, 1f, 1f);
        Tweens.DefaultEase = Ease.Linear;
        Tweens.To(() => b, v => b = v, 1f, 1f);
        Tweens.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.InQuad);

        _host.Step(4);

        Assert.Equal(0.75f, a, 5);
        Assert.Equal(0.5f, b, 5);
        Assert.Equal(0.25f, c, 5);
    }

    [Fact]
    public void The_default_ease_belongs_to_the_run()
    {
        Tweens.DefaultEase = Ease.InCubic;
        // The run must end before the next host starts. Dispose on the test class then disposes
        // this host again, so EngineHost.Dispose has to bear a second call.
        _host.Dispose();
        using var next = TestEngine.Start();
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
    }

    [Fact]
    public void A_custom_curve_shapes_the_progress()
    {
        float x = 0;
        // At half time the curve gives 0.5³ = 0.125, which is 1.25 of the way to 10.
        Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(t => t * t * t);
        _host.Step(4);
        Assert.Equal(1.25f, x, 4);
        _host.Step(4);
        Assert.Equal(10f, x);
    }
}
