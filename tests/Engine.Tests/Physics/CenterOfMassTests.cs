using System.Numerics;

namespace Engine.Tests.PhysicsTests;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Physics = Engine.Physics.Physics;

/// <summary>A body whose collider sits 2 units off its pivot: it turns about the collider, as a free body does.</summary>
public sealed class CenterOfMassTests : IDisposable
{
    private readonly EngineHost _host = PhysicsScene.Start();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a unit cube centred 2 units along x from the pivot. Gravity and angular drag are off,
    /// so only what a test applies moves the body.
    /// </summary>
    private (Rigidbody Body, BoxCollider Box) BuildOffsetBody()
    {
        Rigidbody body = null!;
        BoxCollider box = null!;
        _host.LoadScene("T", _ =>
        {
            var go = new GameObject("Lever");
            box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(2, 0, 0);
            body = go.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.angularDrag = 0f;
        });
        // Hands the new shapes to the physics world without running a step.
        Physics.SyncTransforms();
        return (body, box);
    }

    [Fact]
    public void The_centre_of_mass_is_the_volume_weighted_centre_of_the_solid_colliders()
    {
        var (body, _) = BuildOffsetBody();
        Assert.Equal(new Vector3(2, 0, 0), body.CenterOfMass);
        // A trigger weighs nothing; a second cube of eight times the volume pulls the centre toward it.
        var trigger = body.GameObject.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(-5, 0, 0);
        var big = body.GameObject.AddComponent<BoxCollider>();
        big.size = new Vector3(2, 2, 2);
        big.center = new Vector3(-1, 0, 0);
        Physics.SyncTransforms();
        // The cubes have volumes 1 and 8, so the centre is (2 - 8) / 9, about -0.667.
        Assert.Equal((2f * 1f + -1f * 8f) / 9f, body.CenterOfMass.X, 5);
        // Moving the centre of mass must not shift the pivot.
        Assert.True(body.Position.Length() < 1e-5f, $"pivot moved to {body.Position}");
    }

    [Fact]
    public void A_spinning_free_body_turns_about_its_centre_of_mass_and_its_pivot_goes_round()
    {
        var (body, box) = BuildOffsetBody();
        body.AngularVelocity = new Vector3(0, 0, MathF.PI);
        // Fifty steps of 0.02 s make one second, and pi radians per second makes half a turn. The
        // pivot swings from x = 0 round the centre at 2 to x = 4.
        _host.Step(50);

        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), box.Bounds.Center) < 0.01f, $"centre moved to {box.Bounds.Center}");
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), body.Transform.Position) < 0.02f, $"pivot at {body.Transform.Position}");
        Assert.Equal(body.Transform.Position, body.Position);
    }

    [Fact]
    public void Setting_position_and_rotation_works_on_the_pivot()
    {
        var (body, box) = BuildOffsetBody();
        body.Position = new Vector3(0, 3, 0);
        // Set after the position on purpose: a turn about the centre of mass would carry the pivot
        // away from (0, 3, 0).
        body.Rotation = Rotation.Euler(new Vector3(0, 90, 0));
        _host.Step();
        Assert.True(Vector3.Distance(new Vector3(0, 3, 0), body.Transform.Position) < 1e-4f, $"pivot at {body.Transform.Position}");
        // Turned a quarter about y, the collider now lies 2 units along -z of the pivot.
        Assert.True(Vector3.Distance(new Vector3(0, 3, -2), box.Bounds.Center) < 1e-3f, $"collider at {box.Bounds.Center}");
    }

    [Fact]
    public void A_push_through_the_centre_of_mass_moves_without_turning()
    {
        var (body, _) = BuildOffsetBody();
        // The line of force passes through the centre of mass, so there is no torque. The impulse
        // of 10 gives a speed of 10, as the body's mass is 1.
        body.AddForceAtPosition(new Vector3(0, 10, 0), body.WorldCenterOfMass, ForceMode.Impulse);
        _host.Step();
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.Equal(10f, body.Velocity.Y, 4);
    }
}
