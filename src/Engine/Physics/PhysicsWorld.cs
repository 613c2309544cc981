using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The run's physics world on Jitter2. Each physics step it brings poses that code changed into
/// the simulation, steps it by the fixed step, writes moved bodies back to their transforms, and
/// sends trigger and collision notices to the components of both objects.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "A subsystem lives as long as its run and releases its world in OnShutdown.")]
public sealed class PhysicsWorld : EngineSubsystem
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Rigidbody> _bodies = new(128);
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new(256);
    private readonly HashSet<ulong> _ignoredPairs = new();
    private readonly int[] _layerCollisions = new int[32];
    private readonly ContactTracker _contacts = new();
    private readonly ProxyCollector _candidates = new();
    private readonly List<ArbiterKey> _staleContacts = new();
    private readonly PhysicsQueries _queries;
    private int _nextRegistration;
    private bool _attachmentsDirty;
    private bool _stepping;

    public PhysicsWorld()
    {
        // Gravity is applied here with the other velocity changes, so it acts in the very step a body
        // exists and reads exactly as v += g·dt.
        _world = new World
        {
            Gravity = JVector.Zero,
            SubstepCount = 2,
        };
        _world.BroadPhaseFilter = new ColliderPairFilter(this);
        Array.Fill(_layerCollisions, ~0);
        _queries = new PhysicsQueries(this, _world);
    }

    /// <summary>Physics goes first among the subsystems in each physics step.</summary>
    public override int Order => -100;

    /// <summary>
    /// How far from the origin, on any axis, a body may be before it counts as having left the world:
    /// it is reported once, with what it was doing.
    /// </summary>
    public float WorldExtent { get; set; } = 10_000f;

    /// <summary>Acceleration of bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report trigger colliders when they do not say otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Enabled colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Enabled bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The bodies in the world, in the order they were added.</summary>
    internal List<Rigidbody> Bodies => _bodies;

    /// <summary>Pairs touching or overlapping after the last step.</summary>
    public int ContactPairCount => _contacts.PairCount;

    // Registration.

    internal void Register(Collider c)
    {
        c._registration = ++_nextRegistration;
        c._listIndex = _colliders.Count;
        _colliders.Add(c);
        _attachmentsDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c._listIndex < 0) return;
        Detach(c);
        RemoveAt(_colliders, c._listIndex);
        c._listIndex = -1;
    }

    internal void AddBody(Rigidbody rb)
    {
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb._body = body;
        rb._centerOfMass = Vector3.Zero;
        rb._appliedMass = 0f;
        rb._appliedDrag = -1f;
        rb._appliedAngularDrag = -1f;
        rb._appliedKinematic = !rb.isKinematic;
        rb._appliedConstraints = (RigidbodyConstraints)(-1);
        BodySettings.ApplySettings(rb);
        body.Velocity = Rigidbody.MaskLinear(rb.StoredVelocity, rb.constraints).ToJ();
        body.AngularVelocity = Rigidbody.MaskAngular(rb.StoredAngularVelocity, rb.constraints).ToJ();
        rb._syncedStamp = t.ChangeStamp;
        rb._writtenPosition = body.Position.ToNumerics();
        rb._writtenRotation = body.Orientation.ToNumerics();
        rb._listIndex = _bodies.Count;
        _bodies.Add(rb);
        _attachmentsDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb._listIndex < 0 || rb._body is null) return;
        for (var i = rb._colliders.Count - 1; i >= 0; i--) Detach(rb._colliders[i]);
        _world.Remove(rb._body);
        rb._body = null;
        rb._movePosition = null;
        rb._moveRotation = null;
        RemoveAt(_bodies, rb._listIndex);
        rb._listIndex = -1;
        _attachmentsDirty = true;
    }

    private static void RemoveAt(List<Collider> list, int index)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            list[index]._listIndex = index;
        }
        list.RemoveAt(last);
    }

    private static void RemoveAt(List<Rigidbody> list, int index)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            list[index]._listIndex = index;
        }
        list.RemoveAt(last);
    }

    // Attachment of colliders to bodies.

    /// <summary>Gives every collider whose body changed (or that has no shape yet) its shape.</summary>
    internal void ResolveAttachments()
    {
        if (!_attachmentsDirty) return;
        _attachmentsDirty = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var rb = FindBody(c);
            if (c._shape is not null && rb == c._attachedTo) continue;
            Detach(c);
            Attach(c, rb);
        }
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb._body is not null) return rb;
        }
        return null;
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var inner = c.CreateShape(scale);
        Placement(c, rb, out var translation, out var rotation);
        var offset = rb is null ? translation : translation - rb._centerOfMass;
        var shape = new ColliderShape(inner, offset.ToJ(), PhysicsMath.ToJMatrix(rotation), c);
        _shapesById[shape.ShapeId] = shape;
        c._shape = shape;
        c._attachedTo = rb;
        c._lastBody = rb;
        c._pivotTranslation = translation;
        c._builtTrigger = c.isTrigger;
        c._builtCenter = c.center;
        c._builtScale = scale;
        c.RememberDimensions();
        c._syncedStamp = t.ChangeStamp;
        if (rb is not null)
        {
            rb._body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb._colliders.Add(c);
            BodySettings.RefreshMass(rb);
        }
        else
        {
            var body = _world.CreateRigidBody();
            body.Tag = c;
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.MotionType = MotionType.Static;
            c._staticBody = body;
        }
    }

    private void Detach(Collider c)
    {
        var shape = c._shape;
        if (shape is null) return;
        _shapesById.Remove(shape.ShapeId);
        c._shape = null;
        if (c._staticBody is not null)
        {
            _world.Remove(c._staticBody);
            c._staticBody = null;
        }
        else if (c._attachedTo is { } rb)
        {
            rb._colliders.Remove(c);
            if (rb._body is not null && shape.RigidBody == rb._body)
            {
                rb._body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                BodySettings.RefreshMass(rb);
            }
        }
        c._attachedTo = null;
    }

    /// <summary>Where the shape sits inside its body: relative to the body's pose, or to its own transform when static.</summary>
    private static void Placement(Collider c, Rigidbody? rb, out Vector3 translation, out Quaternion rotation)
    {
        var t = c.Transform;
        var worldCenter = t.TransformPoint(c.center);
        var worldRotation = t.Rotation * c.ShapeRotation;
        var baseTransform = rb?.Transform ?? t;
        var inverse = Quaternion.Inverse(baseTransform.Rotation);
        translation = Vector3.Transform(worldCenter - baseTransform.Position, inverse);
        rotation = Quaternion.Normalize(inverse * worldRotation);
    }

    // Transforms in and out.

    /// <summary>Brings poses and collider settings that code changed into the physics world now.</summary>
    public void SyncTransforms()
    {
        if (_stepping) return;
        ResolveAttachments();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            BodySettings.ApplySettings(rb);
            var t = rb.Transform;
            var stamp = t.ChangeStamp;
            if (stamp == rb._syncedStamp) continue;
            rb._syncedStamp = stamp;
            if (!IsUsablePose(t, rb)) continue;
            var body = rb._body!;
            var rotation = t.Rotation;
            // Only what code changed is a new pose to hold; the rest is what physics wrote itself.
            rb._positionSetByCode |= t.Position != rb._writtenPivot;
            rb._rotationSetByCode |= rotation != rb._writtenTurn;
            body.Position = (t.Position + Vector3.Transform(rb._centerOfMass, rotation)).ToJ();
            body.Orientation = rotation.ToJ();
            rb._writtenPosition = body.Position.ToNumerics();
            rb._writtenRotation = body.Orientation.ToNumerics();
            rb.WakeUp();
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            var stamp = t.ChangeStamp;
            if (stamp == c._syncedStamp && !c.SettingsChanged()) continue;
            c._syncedStamp = stamp;
            if (!IsUsablePose(t, c)) continue;
            var rb = FindBody(c);
            if (rb != c._attachedTo || c._builtTrigger != c.isTrigger)
            {
                Detach(c);
                Attach(c, rb);
                continue;
            }
            var shape = c._shape!;
            var scale = t.LossyScale;
            var reshaped = scale != c._builtScale || c.DimensionsChanged() || c._builtCenter != c.center;
            // A collider on the body's own object that only moved with it: nothing to do.
            if (!reshaped && rb is not null && rb.Transform == t) continue;
            if (scale != c._builtScale || c.DimensionsChanged())
            {
                // Resized in place (a scale tween, an edited size): no new shape, no new body.
                c.Resize(shape.OriginalShape, scale);
                c._builtScale = scale;
                c.RememberDimensions();
            }
            c._builtCenter = c.center;
            Placement(c, rb, out var translation, out var rotation);
            c._pivotTranslation = translation;
            shape.Translation = (rb is null ? translation : translation - rb._centerOfMass).ToJ();
            shape.Transformation = PhysicsMath.ToJMatrix(rotation);
            if (rb is not null)
            {
                BodySettings.RefreshMass(rb);
                rb.WakeUp();
            }
            else
            {
                var staticBody = c._staticBody!;
                staticBody.Position = t.Position.ToJ();
                staticBody.Orientation = t.Rotation.ToJ();
            }
            shape.UpdateWorldBoundingBox(0f);
            _world.DynamicTree.Update(shape);
        }
    }

    /// <summary>A pose that is not finite would poison the simulation; it is reported and left out.</summary>
    private static bool IsUsablePose(Transform t, Component owner)
    {
        var p = t.Position;
        var q = t.Rotation;
        var s = t.LossyScale;
        if (float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W) && float.IsFinite(s.X + s.Y + s.Z)) return true;
        Log.Error($"'{owner.GameObject.Path}' has a position, rotation or scale that is not finite; physics keeps its last usable pose.", owner);
        return false;
    }

    protected internal override void OnPhysicsStep(float fixedDeltaTime)
    {
        try
        {
            SyncTransforms();
            var gravityStep = Gravity * fixedDeltaTime;
            for (var i = 0; i < _bodies.Count; i++) BodyStepper.BeforeStep(_bodies[i], fixedDeltaTime, gravityStep);
            _stepping = true;
            try
            {
                _world.Step(fixedDeltaTime, multiThread: false);
            }
            finally
            {
                _stepping = false;
            }
            for (var i = 0; i < _bodies.Count; i++)
            {
                BodyStepper.AfterStep(_bodies[i]);
                GuardWorldExtent(_bodies[i]);
            }
            UpdateContacts();
        }
        catch (Exception ex)
        {
            // As with a failing component, the failure is reported and the frame goes on.
            Log.Exception(ex);
        }
    }

    /// <summary>A body far outside the world (or no longer finite) is a fault somewhere: said once per body, never per step.</summary>
    private void GuardWorldExtent(Rigidbody rb)
    {
        if (rb._reportedOutOfWorld) return;
        var p = rb._body!.Position.ToNumerics();
        var extent = WorldExtent;
        if (MathF.Abs(p.X) <= extent && MathF.Abs(p.Y) <= extent && MathF.Abs(p.Z) <= extent) return;
        rb._reportedOutOfWorld = true;
        Log.Error($"'{rb.GameObject.Path}' left the world: at {p} (from {rb._preStepPosition} one step before), velocity {rb.Velocity}, " +
            $"angular velocity {rb.AngularVelocity}, constraints {rb.constraints}{(rb.isKinematic ? ", kinematic" : "")}, " +
            $"{Time.FrameCount} frames into the run.", rb);
    }

    /// <summary>Finds this step's trigger overlaps and touching pairs and sends their notices.</summary>
    internal void UpdateContacts()
    {
        _contacts.BeginStep();
        FindTriggerOverlaps();
        FindContacts();
        _contacts.Deliver();
    }

    // Triggers and contacts.

    private void FindTriggerOverlaps()
    {
        var tree = _world.DynamicTree;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            var shape = trigger._shape;
            if (shape is null || !trigger._builtTrigger || trigger._destroyRequested) continue;
            var box = shape.WorldBoundingBox;
            _candidates.Clear();
            var sink = _candidates;
            tree.Query(ref sink, box);
            for (var k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape otherShape || otherShape == shape) continue;
                var other = otherShape.Owner;
                if (other._destroyRequested) continue;
                if (other._builtTrigger && other._registration < trigger._registration) continue;
                if (trigger._attachedTo is null && other._attachedTo is null) continue;
                if (trigger._attachedTo is not null && trigger._attachedTo == other._attachedTo) continue;
                if (!CanCollide(trigger, other)) continue;
                // The tree holds padded boxes; the shapes' own boxes rule out most near misses cheaply.
                var otherBox = otherShape.WorldBoundingBox;
                if (JBoundingBox.Disjoint(box, otherBox)) continue;
                var a = shape.RigidBody;
                var b = otherShape.RigidBody;
                if (!NarrowPhase.Overlap(shape, otherShape, a.Orientation, b.Orientation, a.Position, b.Position)) continue;
                _contacts.Seen(trigger, other, trigger: true, Vector3.Zero, Vector3.Zero, Vector3.Zero);
            }
        }
        _candidates.Clear();
    }

    private void FindContacts()
    {
        var contacts = _world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_shapesById.TryGetValue(cd.Key.Key1, out var s1) || !_shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            var c1 = s1.Owner;
            var c2 = s2.Owner;
            if (c1._destroyRequested || c2._destroyRequested) continue;
            if (!CanCollide(c1, c2))
            {
                // The pair's layers stopped colliding while it touched; drop the contact.
                _staleContacts.Add(cd.Key);
                continue;
            }
            ref var contact = ref cd.Contact0;
            if ((cd.UsageMask & ContactData.MaskContact0) != 0) contact = ref cd.Contact0;
            else if ((cd.UsageMask & ContactData.MaskContact1) != 0) contact = ref cd.Contact1;
            else if ((cd.UsageMask & ContactData.MaskContact2) != 0) contact = ref cd.Contact2;
            else contact = ref cd.Contact3;
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            var point = (b1.Position + contact.RelativePosition1).ToNumerics();
            // Jitter's normal points from the first body toward the second; the notice wants it toward c1.
            var normal = -contact.Normal.ToNumerics();
            var relative = (b1.Velocity - b2.Velocity).ToNumerics();
            _contacts.Seen(c1, c2, trigger: false, point, normal, relative);
        }
        foreach (var key in _staleContacts)
        {
            if (_world.GetArbiter(key.Key1, key.Key2, out var arbiter)) _world.Remove(arbiter);
        }
        _staleContacts.Clear();
    }

    /// <summary>Whether the layers of two colliders collide and the pair is not ignored.</summary>
    internal bool CanCollide(Collider a, Collider b)
    {
        if ((_layerCollisions[a._gameObject.Layer] & (1 << b._gameObject.Layer)) == 0) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b));
    }

    private static ulong PairKey(Collider a, Collider b)
    {
        var x = (uint)a.InstanceId;
        var y = (uint)b.InstanceId;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    // Pair and layer filters.

    /// <summary>Makes two colliders pass through each other (and never trigger each other), or undoes it.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (!ignore)
        {
            _ignoredPairs.Remove(PairKey(a, b));
            return;
        }
        _ignoredPairs.Add(PairKey(a, b));
        if (a._shape is null || b._shape is null) return;
        var id0 = Math.Min(a._shape.ShapeId, b._shape.ShapeId);
        var id1 = Math.Max(a._shape.ShapeId, b._shape.ShapeId);
        if (_world.GetArbiter(id0, id1, out var arbiter)) _world.Remove(arbiter);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Makes every collider of one layer pass through every collider of another, or undoes it.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer1), layer1, "Layers are 0..31.");
        if (layer2 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer2), layer2, "Layers are 0..31.");
        if (ignore)
        {
            _layerCollisions[layer1] &= ~(1 << layer2);
            _layerCollisions[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerCollisions[layer1] |= 1 << layer2;
            _layerCollisions[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (uint)layer1 < 32 && (uint)layer2 < 32 && (_layerCollisions[layer1] & (1 << layer2)) == 0;

    // Queries.

    /// <summary>The nearest collider hit by a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
        => _queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The nearest colliders hit by a ray within <paramref name="maxDistance"/>, nearest first, as many as fit; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
        => _queries.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>Colliders overlapping a sphere; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
        => _queries.OverlapSphereNonAlloc(position, radius, results, layerMask, triggers);

    protected internal override void OnShutdown()
    {
        _contacts.Clear();
        _world.Dispose();
    }
}
