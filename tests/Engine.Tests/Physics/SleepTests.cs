/*
 * Lets a ball come to rest on a floor until its body sleeps, then checks what must go on during
 * sleep and what must end it. Each test steps 300 times before it acts and asserts that the body
 * is asleep, because waking proves nothing if it was still awake.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

/// <summary>Bodies at rest go to sleep; notices and steering must not notice.</summary>
public sealed class SleepTests : IDisposable
{
    private readonly EngineHost _host = PhysicsScene.Start();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_sleeping_body_inside_a_zone_keeps_getting_stay_and_wakes_when_its_velocity_is_set()
    {
        ContactProbe zone = null!;
        Rigidbody body = null!;
        _host.LoadScene("T", _ =>
        {
            PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            zone = PhysicsScene.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true).GameObject.AddComponent<ContactProbe>();
            body = PhysicsScene.Ball("Ball", new Vector3(0, 0.5f, 0), radius: 0.5f, gravity: true);
        });
        _host.Step(300);
        Assert.True(body.IsSleeping, "a ball resting for 6 s should sleep");
        Assert.Equal("TriggerStay Ball @300", zone.Events[^1]);
        // One notice for each step: an enter at step 1 and a stay for steps 2 to 300, with no gap
        // once the body sleeps.
        Assert.Equal(300, zone.Events.Count);

        body.Velocity = new Vector3(5, 0, 0);
        _host.Step(50);
        Assert.False(body.IsSleeping);
        // Fifty steps at 5 units per second would cover 5 units without loss; 3 leaves room for
        // slowing on the floor and is still beyond x = 1.5, where the ball clears the zone.
        Assert.True(body.Position.X > 3f, $"did not move: {body.Position}");
        Assert.Contains(zone.Events, e => e.StartsWith("TriggerExit Ball", StringComparison.Ordinal));
    }

    [Fact]
    public void A_force_wakes_a_sleeping_body()
    {
        Rigidbody body = null!;
        _host.LoadScene("T", _ =>
        {
            PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            body = PhysicsScene.Ball("Ball", new Vector3(0, 0.5f, 0), radius: 0.5f, gravity: true);
        });
        _host.Step(300);
        Assert.True(body.IsSleeping);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        _host.Step();
        Assert.False(body.IsSleeping);
        // Gravity acts in the same step as the push, so the speed is 5 − 0.1962 = 4.8038.
        Assert.Equal(5f - 9.81f * 0.02f, body.Velocity.Y, 3);
    }
}
