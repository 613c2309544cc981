using System.Diagnostics.CodeAnalysis;
using BenchmarkDotNet.Attributes;
using Engine;
using KiruGames;
using KiruGames.Tools;

namespace Nursery.Benchmarks.Framework;

/// <summary>One engine frame that advances 1,000 running timers; a steady frame must allocate nothing.</summary>
[MemoryDiagnoser]
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet disposes the host in [GlobalCleanup].")]
public class TimerBenchmarks
{
    private EngineHost _host = null!;
    private int _ticks;

    [Params(1_000)]
    public int TimerCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 1f / 60f });
        _host.LoadScene("Timers", _ => new GameObject("Timers").AddComponent<TimerUpdater>());
        Action tick = () => _ticks++;
        for (var i = 0; i < TimerCount; i++)
        {
            // A mix of the kinds the game runs: fixed and random intervals, scaled and unscaled, with update calls.
            var timer = i % 2 == 0
                ? KiruTimer.Create(0.5f + i % 7 * 0.1f, 0.1f, -1, true, 0.05f)
                : KiruTimer.Create(new FloatRange(0.2f, 1.5f), 0f, -1, true);
            timer.SetUseIntervalRange(i % 2 == 1);
            timer.SetTimeScaleIndependent(i % 3 == 0).OnUpdate(tick).OnRepeatStepComplete(tick);
        }
        _host.Step(120);
    }

    [Benchmark]
    public void AdvanceOneFrame() => _host.Runtime.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
