/*
 * Answers ray and sphere queries in two stages: the world's dynamic tree proposes candidate
 * shapes, then exact shape tests decide. Each query checks its arguments, then calls BeginQuery,
 * which syncs moved transforms and stores the layer mask and trigger choice that Accepts reads.
 * These settings, the candidate and hit lists and the query sphere are shared by the queries of
 * one instance, so two queries must not overlap in time.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Ray, line and sphere queries against the world's shapes; reusable buffers, nothing allocated per query.</summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly ProxyCollector _candidates = new();
    private readonly List<RaycastHit> _hits = new(16);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly SphereShape _querySphere = new(1f);
    private int _queryMask;
    private bool _queryTriggers;

    public PhysicsQueries(PhysicsWorld owner, World world)
    {
        _owner = owner;
        _world = world;
        // Holding the delegates in fields avoids creating new ones for each ray.
        _rayPre = AcceptRayCandidate;
        _rayPost = AcceptRayHit;
    }

    private bool Accepts(Collider c)
    {
        if (c._destroyRequested) return false;
        if ((_queryMask & (1 << c._gameObject.Layer)) == 0) return false;
        // Reads the trigger state the shape was built with; the sync in BeginQuery rebuilds a
        // shape whose isTrigger has since changed.
        return _queryTriggers || !c._builtTrigger;
    }

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy) => proxy is ColliderShape s && Accepts(s.Owner);

    // A ray that starts inside a shape does not hit it.
    private static bool AcceptRayHit(DynamicTree.RayCastResult result) => !(result.Lambda <= 0f && result.Normal.LengthSquared() == 0f);

    private void BeginQuery(int mask, QueryTriggerInteraction triggers)
    {
        // Must come before the tree is read, or shapes moved by code would be tested at their old
        // poses. During a physics step the sync returns at once.
        _owner.SyncTransforms();
        _queryMask = mask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => _owner.QueriesHitTriggers,
        };
    }

    /// <summary>The nearest collider hit by a ray within <paramref name="maxDistance"/>.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance)) return false;
        BeginQuery(layerMask, triggers);
        // One float step above maxDistance keeps a hit at exactly that distance below the limit,
        // matching RaycastNonAlloc, which drops only larger distances. Infinity becomes the
        // largest finite float.
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : MathF.BitIncrement(maxDistance);
        if (!_world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), limit, _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not ColliderShape shape) return false;
        // PrepareRay made direction unit length, so lambda is the distance in world units.
        hit = new RaycastHit { Point = origin + direction * lambda, Normal = normal.ToNumerics(), Distance = lambda, Collider = shape.Owner };
        return true;
    }

    /// <summary>The nearest colliders hit by a ray within <paramref name="maxDistance"/>, nearest first, as many as fit; returns how many were written.</summary>
    internal int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!PrepareRay(origin, ref direction, maxDistance)) return 0;
        BeginQuery(layerMask, triggers);
        var o = origin.ToJ();
        var d = direction.ToJ();
        _candidates.Clear();
        // A readonly field cannot be passed by ref, so a local refers to the same collector, and
        // the results are read back through _candidates.
        var sink = _candidates;
        _world.DynamicTree.Query(ref sink, o, d);
        _hits.Clear();
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape shape || !Accepts(shape.Owner)) continue;
            if (!shape.RayCast(o, d, out var normal, out var lambda)) continue;
            // The tree query takes no length, so distance is checked here. The second test repeats
            // AcceptRayHit, since calling the shape directly bypasses the tree's filters.
            if (lambda > maxDistance || (lambda <= 0f && normal.LengthSquared() == 0f)) continue;
            _hits.Add(new RaycastHit { Point = origin + direction * lambda, Normal = normal.ToNumerics(), Distance = lambda, Collider = shape.Owner });
        }
        _candidates.Clear();
        // All hits are sorted first, so a short array gets the nearest ones.
        _hits.Sort(HitDistanceComparer.Instance);
        var count = Math.Min(_hits.Count, results.Length);
        _hits.CopyTo(0, results, 0, count);
        // Emptying the list keeps its capacity for the next query but lets go of the colliders it
        // referenced.
        _hits.Clear();
        return count;
    }

    /// <summary>
    /// Normalises direction in place, so (0, 0, 5) becomes (0, 0, 1). A non-finite origin or NaN
    /// length throws, while a zero, near-zero or non-finite direction, or a negative maxDistance,
    /// returns false and the query reports no hit.
    /// </summary>
    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
            throw new ArgumentException($"Ray origin is not finite: {origin}.", nameof(origin));
        if (float.IsNaN(maxDistance)) throw new ArgumentException("Ray length is not a number.", nameof(maxDistance));
        var length = direction.Length();
        // Written as a negated comparison so that a NaN length is rejected too.
        if (!(length > 1e-12f) || !float.IsFinite(length) || maxDistance < 0f) return false;
        direction /= length;
        return true;
    }

    /// <summary>Colliders overlapping a sphere; returns how many were written.</summary>
    internal int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f) || !float.IsFinite(radius)) throw new ArgumentException($"Sphere radius must be a non-negative number, got {radius}.", nameof(radius));
        BeginQuery(layerMask, triggers);
        // The floor turns radius 0 into a tiny sphere, so a point query still has a volume to
        // test.
        _querySphere.Radius = MathF.Max(radius, 1e-5f);
        var center = position.ToJ();
        var extent = new JVector(_querySphere.Radius);
        var box = new JBoundingBox(center - extent, center + extent);
        _candidates.Clear();
        var sink = _candidates;
        _world.DynamicTree.Query(ref sink, box);
        var count = 0;
        var identity = JQuaternion.Identity;
        // Stops once results is full. Colliders arrive in tree order, not by distance, so a short
        // array may miss the nearest ones.
        for (var i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (_candidates[i] is not ColliderShape shape || !Accepts(shape.Owner)) continue;
            var body = shape.RigidBody;
            // The box query also returns shapes near the sphere's corners, so this exact test
            // decides. Static colliders have a body as well, so its pose is available for them
            // too.
            if (!NarrowPhase.Overlap(_querySphere, shape, identity, body.Orientation, center, body.Position)) continue;
            results[count++] = shape.Owner;
        }
        _candidates.Clear();
        return count;
    }
}
