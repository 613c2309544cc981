using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using KiruGames;

namespace Nursery.Benchmarks.Physics;

/// <summary>
/// 200 free bodies roaming through the air, one physics step: on their own (the baseline), and held by
/// spline-tube constraints (inside for all, outside for half, on the surface for a quarter) with a
/// solver, quadratic drag, a speed limit and custom gravity on every body.
/// </summary>
[MemoryDiagnoser]
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet disposes the host in [GlobalCleanup].")]
public class ConstraintStepBenchmarks
{
    private EngineHost _host = null!;

    [Params(false, true)]
    public bool Constrained { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 0.02f });
        _host.LoadScene("Constraints", _ => ConstraintScene.Build(200, Constrained));
        // Reach the steady state: bodies settled into their tubes, every table at its working size.
        _host.Step(300);
    }

    [Benchmark(Description = "physics step with 200 bodies (one frame of 0.02 s)")]
    public void PhysicsStep() => _host.Runtime.RunFrame(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
