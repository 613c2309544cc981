/*
 * Checks that 200 endless moves and 200 endless sequences, once running, allocate no managed
 * memory while the host steps. The infinite loops keep them alive through the measurement.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

[Collection(AllocationMeasurements.Name)]
public sealed class AllocationTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start();

    public AllocationTests() => _host.LoadScene("T", _ => { });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Running_tweens_and_sequences_allocate_nothing_in_a_steady_frame()
    {
        for (var i = 0; i < 200; i++)
        {
            var t = new GameObject("t" + i).Transform;
            t.DOMove(new Vector3(i, 1, 0), 0.3f + i % 5 * 0.1f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
            Tweens.Sequence()
                .Append(t.DOScale(1.2f, 0.2f))
                .AppendCallback(static () => { })
                .Join(t.DOLocalRotate(new Vector3(0, 90, 0), 0.3f))
                .AppendInterval(0.1f)
                .SetLoops(-1, LoopType.Restart)
                .SetTarget(this);
        }
        // Half a second of warm-up at 1/60 s a frame, so that first-use allocations fall before
        // the first reading.
        _host.Step(30);

        // The counter covers this thread alone, so the frames must be stepped on it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
