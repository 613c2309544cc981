/*
 * Measures a physics step in a scene where bodies keep crossing trigger boxes. Setup builds the
 * floor, zones and bodies and runs 500 steps; both benchmarks then use that one host. Roamer
 * steers each body and ZoneCounter receives the trigger notices, so their callbacks are part of a
 * full step.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Nursery.Benchmarks.Physics;

/// <summary>
/// 200 character-like bodies (capsules frozen in height and tilt, velocity set every step) roaming
/// over a floor through a grid of 200 box triggers: one whole physics step, and the trigger and
/// contact bookkeeping on its own, which must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet disposes the host in [GlobalCleanup].")]
public class PhysicsStepBenchmarks
{
    private EngineHost _host = null!;
    private PhysicsWorld _world = null!;

    [Params(200)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 0.02f });
        _host.LoadScene("Physics", _ =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
            // Columns of the smallest square grid that holds Count items: 200 gives a root of
            // about 14.1, so 15.
            var side = (int)MathF.Ceiling(MathF.Sqrt(Count));
            for (var i = 0; i < Count; i++)
            {
                var zone = new GameObject("Zone" + i);
                // The remainder is the column and the integer quotient the row, 4 units apart and
                // shifted by half the grid. Zone 16 is column 1, row 1, at x = z = 4 - 30 = -26.
                zone.Transform.Position = new Vector3(i % side * 4f - side * 2f, 1f, i / side * 4f - side * 2f);
                var box = zone.AddComponent<BoxCollider>();
                box.size = new Vector3(2, 2, 2);
                box.isTrigger = true;
                zone.AddComponent<ZoneCounter>();
            }
            for (var i = 0; i < Count; i++)
            {
                var body = new GameObject("Body" + i);
                // Offset 1.5 from its zone's centre: less the capsule radius of 0.4 that leaves
                // 1.1, just outside the box's half width of 1, so bodies start outside and enter
                // by moving.
                body.Transform.Position = new Vector3(i % side * 4f - side * 2f + 1.5f, 1f, i / side * 4f - side * 2f + 1.5f);
                var capsule = body.AddComponent<CapsuleCollider>();
                capsule.radius = 0.4f;
                capsule.height = 1.8f;
                var rb = body.AddComponent<Rigidbody>();
                rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
                // Different phases send the bodies in different directions, so their zone
                // crossings do not all fall in the same step.
                body.AddComponent<Roamer>().phase = i * 0.37f;
            }
        });
        _world = _host.Runtime.GetSubsystem<PhysicsWorld>();
        // Reach the steady state: every pair table at its working size.
        _host.Step(500);
    }

    [Benchmark(Baseline = true, Description = "physics step (one frame of 0.02 s)")]
    public void PhysicsStep() => _host.Runtime.RunFrame(0.02f);

    /// <summary>
    /// No body moves between calls, so this repeats the bookkeeping for unchanged positions.
    /// </summary>
    [Benchmark(Description = "trigger and contact bookkeeping")]
    public void TriggerBookkeeping() => _world.UpdateContacts();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
