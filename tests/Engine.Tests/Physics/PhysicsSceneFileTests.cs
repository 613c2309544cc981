/*
 * Loads a scene written as JSON and checks that the collider and body settings in it reach the
 * live components, then that the loaded objects take part in simulation and queries. The scene
 * folder is built first, the host starts from it, and the scene loads by name. Both are disposed
 * when the test ends.
 */
using System.Numerics;
using Engine.Tests.Content;

namespace Engine.Tests.PhysicsTests;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Physics = Engine.Physics.Physics;

public sealed class PhysicsSceneFileTests
{
    [Fact]
    public void Bodies_and_colliders_are_authored_in_scene_files()
    {
        using var folder = new SceneFolder().Scene("Room", """
            { "objects": [
              { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [20, 1, 20] } ] },
              { "name": "Zone", "position": [3, 1, 0], "components": [ { "type": "BoxCollider", "size": [2, 2, 2], "isTrigger": true } ] },
              { "name": "Player", "position": [0, 1, 0], "layer": "Player", "components": [
                  { "type": "CapsuleCollider", "radius": 0.4, "height": 1.8, "center": [0, 0.1, 0] },
                  { "type": "Rigidbody", "mass": 70, "constraints": 84, "drag": 0 } ] }
            ] }
            """);
        using var host = folder.Start();
        // One frame lasts 0.02 s, so the 30 steps below cover 0.6 s.
        host.FrameTime = 0.02f;
        host.LoadScene("Room");
        var body = EngineObject.FindFirstObjectOfType<Rigidbody>()!;
        Assert.Equal(70f, body.mass);
        Assert.Equal((RigidbodyConstraints)84, body.constraints);
        var capsule = body.GetComponent<CapsuleCollider>()!;
        Assert.Equal(body, capsule.AttachedRigidbody);
        // The width is twice the radius, 2 × 0.4 = 0.8, and the height of 1.8 already includes the
        // round caps.
        Assert.Equal(new Vector3(0.8f, 1.8f, 0.8f), capsule.Bounds.Size);

        body.Velocity = new Vector3(5, 0, 0);
        host.Step(30);
        // The capsule's foot is at 1 + 0.1 − 0.9 = 0.2, clear of the floor's top at 0, so resting
        // on the floor is not what keeps the height at 1.
        Assert.Equal(1f, body.Position.Y, 4);
        // The zone is a trigger, so the ray must ask for Collide to report it.
        Assert.True(Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out var hit, 10f, ~0, QueryTriggerInteraction.Collide));
        Assert.Equal("Zone", hit.Collider.Name);
    }
}
