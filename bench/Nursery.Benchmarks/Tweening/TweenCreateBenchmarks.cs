using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Nursery.Benchmarks.Tweening;

/// <summary>
/// Making tweens: a transform move and a sequence of two, each killed again; the frame that follows
/// drops them. Bytes per operation are what one creation costs (a move must be one object).
/// </summary>
[MemoryDiagnoser]
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet disposes the host in [GlobalCleanup].")]
public class TweenCreateBenchmarks
{
    private const int PerInvoke = 1_000;

    private EngineHost _host = null!;
    private Transform _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 1f / 60f });
        _host.LoadScene("Tweens", _ => { });
        _target = new GameObject("target").Transform;
        _host.Step(2);
    }

    [Benchmark(OperationsPerInvoke = PerInvoke)]
    public void CreateMove()
    {
        for (var i = 0; i < PerInvoke; i++) _target.DOMove(new Vector3(i, 0, 0), 1f).SetEase(Ease.OutBack).Kill();
        _host.Runtime.RunFrame(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = PerInvoke)]
    public void CreateSequenceOfTwo()
    {
        for (var i = 0; i < PerInvoke; i++)
            Tweens.Sequence().Append(_target.DOScale(1.2f, 0.25f)).Append(_target.DOScale(0.7f, 0.25f)).Kill();
        _host.Runtime.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
