/*
 * Each builder creates a named object, places it, adds its collider and returns the component that
 * the tests go on to adjust.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    /// <summary>A host whose frames are exactly one physics step long.</summary>
    public static EngineHost Start() => TestEngine.Start(frameTime: 0.02f);

    /// <summary>
    /// No Rigidbody is added, so the box acts as fixed scenery; for a moving box the caller adds
    /// one to its GameObject.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Gravity is off unless asked for, so that a test sees only the forces it applies itself.
    /// </summary>
    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.25f, bool gravity = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return rb;
    }
}
