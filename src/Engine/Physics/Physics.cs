using System.Numerics;

namespace Engine.Physics;

/// <summary>Queries and settings of the running physics world.</summary>
public static class Physics
{
    /// <summary>Layer mask of every layer but "Ignore Raycast", the default for queries.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Layer mask of every layer.</summary>
    public const int AllLayers = ~0;

    private static PhysicsWorld World => EngineRuntime.Current.GetSubsystem<PhysicsWorld>();

    /// <summary>Acceleration of bodies that use gravity; (0, −9.81, 0) unless changed.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether queries report triggers when they pass <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>Whether a ray from <paramref name="origin"/> along <paramref name="direction"/> hits anything.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit of a ray from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit along a ray.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along a ray, nearest first (a new array).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new RaycastHit[16];
        while (true)
        {
            var count = World.RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask, triggers);
            if (count < buffer.Length) return buffer[..count];
            buffer = new RaycastHit[buffer.Length * 4];
        }
    }

    /// <summary>Every hit along a ray, nearest first (a new array).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>Fills <paramref name="results"/> with hits along a ray, nearest first; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>Fills <paramref name="results"/> with hits along a ray, nearest first; returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>; the nearest hit to start.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var delta = end - start;
        var length = delta.Length();
        hit = default;
        if (length <= 1e-12f) return false;
        return World.Raycast(start, delta / length, out hit, length, layerMask, triggers);
    }

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, triggers);

    /// <summary>Colliders touching or inside a sphere (a new array).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider[16];
        while (true)
        {
            var count = World.OverlapSphereNonAlloc(position, radius, buffer, layerMask, triggers);
            if (count < buffer.Length) return buffer[..count];
            buffer = new Collider[buffer.Length * 4];
        }
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching or inside a sphere; returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapSphereNonAlloc(position, radius, results, layerMask, triggers);

    /// <summary>Makes two colliders pass through each other and never trigger each other (or undoes it).</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
        => World.IgnoreCollision(collider1, collider2, ignore);

    /// <summary>Whether two colliders were told to pass through each other.</summary>
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2)
        => World.GetIgnoreCollision(collider1, collider2);

    /// <summary>Makes two layers pass through each other (or undoes it).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
        => World.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>Whether two layers were told to pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Brings transforms moved by code into the physics world before the next step.</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
