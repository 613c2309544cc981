/*
 * Runs the same RunFrame call on two hosts that differ only in whether the overlay was opened.
 * Each setup names its benchmark through Target, so a run fills one host field and leaves the
 * other null.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Nursery.Benchmarks.Overlay;

/// <summary>One engine frame of a 500-object scene with the developer overlay closed (baseline) and open.</summary>
[MemoryDiagnoser]
public class OverlayBenchmarks
{
    private EngineHost? _closed;
    private EngineHost? _open;

    [GlobalSetup(Target = nameof(FrameWithOverlayClosed))]
    public void SetupClosed() => _closed = OverlayScene.Start(open: false);

    [GlobalSetup(Target = nameof(FrameWithOverlayOpen))]
    public void SetupOpen() => _open = OverlayScene.Start(open: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        // Cleanup serves both benchmarks, hence the null-conditional calls.
        _closed?.Dispose();
        _open?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithOverlayClosed() => _closed!.Runtime.RunFrame(1f / 60f);

    [Benchmark]
    public void FrameWithOverlayOpen() => _open!.Runtime.RunFrame(1f / 60f);
}
