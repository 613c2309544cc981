using System.Numerics;

namespace Engine.Tests.PhysicsTests;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Physics = Engine.Physics.Physics;

/// <summary>Shapes take their size, centre, axis and scale from the collider and its transform.</summary>
public sealed class ColliderShapeTests : IDisposable
{
    private readonly EngineHost _host = PhysicsScene.Start();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Bounds_cover_the_shape_where_it_is()
    {
        BoxCollider box = null!;
        SphereCollider sphere = null!;
        _host.LoadScene("T", _ =>
        {
            box = PhysicsScene.Box("Box", new Vector3(1, 2, 3), new Vector3(2, 4, 6));
            box.center = new Vector3(0, 1, 0);
            var ball = PhysicsScene.Ball("Ball", new Vector3(-5, 0, 0), radius: 0.5f);
            ball.Transform.LocalScale = new Vector3(2, 1, 1);
            sphere = ball.GetComponent<SphereCollider>()!;
        });
        // The collider's offset adds to the object's position: (1, 2, 3) plus (0, 1, 0).
        Assert.Equal(new Vector3(1, 3, 3), box.Bounds.Center);
        Assert.Equal(new Vector3(2, 4, 6), box.Bounds.Size);
        // The box has no rigid body, unlike the ball, so it counts as static.
        Assert.Null(box.AttachedRigidbody);
        // A non-uniform scale grows the sphere by its largest axis.
        Assert.Equal(new Vector3(2, 2, 2), sphere.Bounds.Size);
        Assert.NotNull(sphere.AttachedRigidbody);
    }

    [Theory]
    [InlineData(0, new[] { 1.8f, 0f, 0f }, true)]
    [InlineData(0, new[] { 0f, 0f, 1.8f }, false)]
    [InlineData(2, new[] { 0f, 0f, 1.8f }, true)]
    [InlineData(1, new[] { 1.8f, 0f, 0f }, false)]
    public void A_capsule_lies_along_its_chosen_axis(int direction, float[] probe, bool hit)
    {
        _host.LoadScene("T", _ =>
        {
            var capsule = new GameObject("Capsule").AddComponent<CapsuleCollider>();
            capsule.radius = 0.5f;
            capsule.height = 4f;
            capsule.direction = direction;
        });
        // Only x and z of the probe are used; the ray starts at y = 5, above the capsule in each
        // case, and reaches down to y = -5.
        var from = new Vector3(probe[0], 5, probe[2]);
        Assert.Equal(hit, Physics.Raycast(from, -Vector3.UnitY, out _, 10f));
    }
}
