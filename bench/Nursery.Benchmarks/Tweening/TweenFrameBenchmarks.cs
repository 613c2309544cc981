/*
 * Times one engine frame while many endless tweens run, half on transforms and half on floats in a
 * shared array. Setup creates them and steps past the start-up frames, so AdvanceOneFrame sees
 * only steady updates.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Nursery.Benchmarks.Tweening;

/// <summary>One engine frame with 10,000 running tweens; a steady frame must allocate nothing.</summary>
[MemoryDiagnoser]
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet disposes the host in [GlobalCleanup].")]
public class TweenFrameBenchmarks
{
    private EngineHost _host = null!;
    /// <summary>
    /// One slot per tween index, so TweenCount must not exceed this length.
    /// </summary>
    private readonly float[] _values = new float[10_000];

    [Params(10_000)]
    public int TweenCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 1f / 60f });
        _host.LoadScene("Tweens", _ => { });
        var eases = new[] { Ease.OutQuad, Ease.InOutBack, Ease.OutElastic, Ease.Linear, Ease.OutBounce };
        for (var i = 0; i < TweenCount; i++)
        {
            // Half move scene objects, half drive plain values; endless yoyos so every one keeps running.
            Tween tween;
            if (i % 2 == 0)
            {
                var t = new GameObject("t" + i).Transform;
                // Durations run from 0.5 to 1.1 s (i = 8 gives 0.6), so the tweens do not all turn
                // round together.
                tween = t.DOMove(new Vector3(i % 17, 1, i % 13), 0.5f + i % 7 * 0.1f).SetEase(eases[i % eases.Length]);
            }
            else
            {
                // A for loop has one variable shared by all closures; without this copy, each
                // setter would use the final i.
                var index = i;
                tween = Tweens.To(() => _values[index], v => _values[index] = v, 1f, 0.3f + i % 5 * 0.1f).SetEase(eases[i % eases.Length]);
            }
            tween.SetLoops(-1, LoopType.Yoyo);
        }
        // 120 frames are 2 s, longer than the longest pass of 1.1 s, so each tween has turned at
        // least once before measuring.
        _host.Step(120);
    }

    [Benchmark]
    public void AdvanceOneFrame() => _host.Runtime.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
