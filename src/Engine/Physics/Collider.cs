using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A collision shape on a game object. It belongs to the nearest body on its object or above it;
/// without one it is static and follows its transform when code moves it.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps but never pushes.</summary>
    [Authored] public bool isTrigger;

    /// <summary>Centre of the shape in the object's own space.</summary>
    [Authored] public Vector3 center;

    // Runtime state owned by the physics world; never copied.
    [NonSerialized] internal int _registration;
    [NonSerialized] internal int _listIndex = -1;
    [NonSerialized] internal ColliderShape? _shape;
    [NonSerialized] internal Rigidbody? _attachedTo;
    [NonSerialized] internal Rigidbody? _lastBody;
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? _staticBody;
    [NonSerialized] internal long _syncedStamp;
    [NonSerialized] internal bool _builtTrigger;
    [NonSerialized] internal Vector3 _builtCenter;
    [NonSerialized] internal Vector3 _builtScale;
    [NonSerialized] internal Vector3 _pivotTranslation;

    /// <summary>The body this collider moves with, or none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (_listIndex >= 0) EngineRuntime.Current.GetSubsystem<PhysicsWorld>().ResolveAttachments();
            return _attachedTo;
        }
    }

    /// <summary>World-space box around the shape (empty at the object's position while disabled).</summary>
    public Bounds Bounds
    {
        get
        {
            if (_listIndex >= 0)
            {
                if (_shape is null || Transform.ChangeStamp != _syncedStamp || SettingsChanged())
                    EngineRuntime.Current.GetSubsystem<PhysicsWorld>().SyncTransforms();
                if (_shape is not null)
                {
                    var box = _shape.WorldBoundingBox;
                    var b = new Bounds();
                    b.SetMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
                    return b;
                }
            }
            return new Bounds(Transform.TransformPoint(center), Vector3.Zero);
        }
    }

    protected override void OnEnable() => EngineRuntime.Current.GetSubsystem<PhysicsWorld>().Register(this);

    protected override void OnDisable()
    {
        if (EngineRuntime.HasCurrent) EngineRuntime.Current.GetSubsystem<PhysicsWorld>().Unregister(this);
    }

    /// <summary>The centred base shape for the given world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Gives a shape made by <see cref="CreateShape"/> the dimensions for a new scale or new settings.</summary>
    internal abstract void Resize(RigidBodyShape shape, Vector3 scale);

    /// <summary>Extra turn of the base shape inside the object (a capsule's axis).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>Whether the authored dimensions differ from those the shape was built with.</summary>
    internal abstract bool DimensionsChanged();

    /// <summary>Remembers the dimensions the shape is built with.</summary>
    internal abstract void RememberDimensions();

    internal bool SettingsChanged() => _builtTrigger != isTrigger || _builtCenter != center || DimensionsChanged();

    internal static float Positive(float value) => MathF.Max(MathF.Abs(value), 1e-4f);
}
