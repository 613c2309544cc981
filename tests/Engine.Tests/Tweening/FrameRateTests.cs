/*
 * Plays one nested, twice-looping sequence with short, medium and long frames and compares the
 * full callback log, so a frame that crosses several events must still report them in timeline
 * order.
 */
namespace Engine.Tests.Tweening;

/// <summary>The same animation gives the same story at any frame rate.</summary>
public sealed class FrameRateTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void Callbacks_come_in_the_same_order_and_values_end_the_same(float frameTime)
    {
        using var host = TestEngine.Start(frameTime: frameTime);
        var a = new TweenProbe();
        var b = new TweenProbe();
        var log = new List<string>();
        var inner = Tweens.Sequence()
            .AppendInterval(0.2f)
            .AppendCallback(() => log.Add("inner"))
            .Append(b.To(2f, 0.3f).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => log.Add("b step")));
        // Within one loop, "inner" falls at 0.2 s, "0.35" at 0.35, "a" and the first "b step" at
        // 0.5, the second at 0.8 and "end" at 0.9. The tie at 0.5 goes to a, which was added
        // first.
        Tweens.Sequence()
            .Append(a.To(1f, 0.5f).SetEase(Ease.OutBack).OnComplete(() => log.Add("a")))
            .Join(inner)
            .InsertCallback(0.35f, () => log.Add("0.35"))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add("end"))
            .SetLoops(2)
            .OnStepComplete(() => log.Add("loop"));

        host.StepSeconds(3f);

        Assert.Equal(
            [
                "inner", "0.35", "a", "b step", "b step", "end", "loop",
                "inner", "0.35", "a", "b step", "b step", "end", "loop",
            ],
            log);
        Assert.Equal(1f, a.Value);
        Assert.Equal(0f, b.Value);
    }
}
