using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Puts an object under the physics world's control: it falls, is pushed and collides, and its
/// transform follows the simulated body after each physics step. Colliders on the object and its
/// children move with it.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Mass in kilograms; must be positive.</summary>
    [Authored] public float mass = 1f;

    /// <summary>Linear drag per second (0 keeps velocity as it is).</summary>
    [Authored] public float drag;

    /// <summary>Angular drag per second.</summary>
    [Authored] public float angularDrag = 0.05f;

    /// <summary>Kinematic bodies are moved by code only; they push dynamic bodies but are never pushed.</summary>
    [Authored] public bool isKinematic;

    [Authored] public bool useGravity = true;

    /// <summary>World axes the body may not move along or turn about.</summary>
    [Authored] public RigidbodyConstraints constraints;

    [NonSerialized] internal RigidBody? _body;
    [NonSerialized] internal int _listIndex = -1;
    [NonSerialized] internal long _syncedStamp;
    [NonSerialized] internal readonly List<Collider> _colliders = new();
    [NonSerialized] internal Vector3 _pendingVelocity;
    [NonSerialized] internal Vector3 _pendingAngular;
    [NonSerialized] internal Vector3 _centerOfMass;
    [NonSerialized] internal Vector3? _movePosition;
    [NonSerialized] internal Quaternion? _moveRotation;
    [NonSerialized] internal Vector3 _writtenPosition;
    [NonSerialized] internal Quaternion _writtenRotation;
    [NonSerialized] internal float _appliedMass;
    [NonSerialized] internal float _appliedDrag = -1f;
    [NonSerialized] internal float _appliedAngularDrag = -1f;
    [NonSerialized] internal float _appliedDragStep;
    [NonSerialized] internal bool _appliedKinematic;
    [NonSerialized] internal RigidbodyConstraints _appliedConstraints;
    [NonSerialized] internal Vector3 _preStepPosition;
    [NonSerialized] internal Quaternion _preStepRotation;
    [NonSerialized] internal bool _kinematicMove;
    [NonSerialized] internal Vector3 _heldPosition;
    [NonSerialized] internal Quaternion _heldRotation = Quaternion.Identity;
    [NonSerialized] internal bool _positionSetByCode = true;
    [NonSerialized] internal bool _rotationSetByCode = true;
    [NonSerialized] internal Vector3 _writtenPivot = new(float.NaN);
    [NonSerialized] internal Quaternion _writtenTurn = new(float.NaN, float.NaN, float.NaN, float.NaN);
    [NonSerialized] internal bool _wakeRequested;
    [NonSerialized] internal bool _velocitySetByCode;
    [NonSerialized] internal bool _reportedOutOfWorld;
    [NonSerialized] internal Vector3 _kinematicTarget;
    [NonSerialized] internal Quaternion _kinematicTurn;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _angularVelocity;

    private static PhysicsWorld World => EngineRuntime.Current.GetSubsystem<PhysicsWorld>();

    /// <summary>Linear velocity in units per second; frozen axes read and stay zero.</summary>
    public Vector3 Velocity
    {
        get => _body is null ? _velocity : _body.Velocity.ToNumerics();
        set
        {
            if (!IsFinite(value)) throw new ArgumentException($"Velocity of '{Name}' is not finite: {value}.", nameof(value));
            _velocity = MaskLinear(value, constraints);
            if (_body is null) return;
            _body.Velocity = _velocity.ToJ();
            _velocitySetByCode = true;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _body is null ? _angularVelocity : _body.AngularVelocity.ToNumerics();
        set
        {
            if (!IsFinite(value)) throw new ArgumentException($"Angular velocity of '{Name}' is not finite: {value}.", nameof(value));
            _angularVelocity = MaskAngular(value, constraints);
            if (_body is null) return;
            _body.AngularVelocity = _angularVelocity.ToJ();
            _velocitySetByCode = true;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>The position of the body's pivot (its transform's origin); setting it moves the body at once (a teleport).</summary>
    public Vector3 Position
    {
        get => _body is null ? Transform.Position : _body.Position.ToNumerics() - Vector3.Transform(_centerOfMass, _body.Orientation.ToNumerics());
        set
        {
            if (!IsFinite(value)) throw new ArgumentException($"Position of '{Name}' is not finite: {value}.", nameof(value));
            if (_body is null)
            {
                Transform.Position = value;
                return;
            }
            World.SyncTransforms();
            _body.Position = (value + Vector3.Transform(_centerOfMass, _body.Orientation.ToNumerics())).ToJ();
            _positionSetByCode = true;
            WakeUp();
        }
    }

    /// <summary>The body's rotation; setting it turns the body at once.</summary>
    public Quaternion Rotation
    {
        get => _body is null ? Transform.Rotation : _body.Orientation.ToNumerics();
        set
        {
            var q = Quaternion.Normalize(value);
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
                throw new ArgumentException($"Rotation of '{Name}' is not a usable rotation: {value}.", nameof(value));
            if (_body is null)
            {
                Transform.Rotation = q;
                return;
            }
            World.SyncTransforms();
            // Turn about the pivot, as the transform would.
            var pivot = Position;
            _body.Orientation = q.ToJ();
            _body.Position = (pivot + Vector3.Transform(_centerOfMass, q)).ToJ();
            _rotationSetByCode = true;
            WakeUp();
        }
    }

    /// <summary>Whether the body is at rest and skipped by the simulation until something wakes it.</summary>
    public bool IsSleeping => _body is not null && !_body.IsActive;

    /// <summary>Centre of mass of the solid colliders, in the body's own axes from its pivot.</summary>
    public Vector3 CenterOfMass => _centerOfMass;

    /// <summary>World-space centre of mass; the body turns about it.</summary>
    public Vector3 WorldCenterOfMass => _body is null ? Transform.Position : _body.Position.ToNumerics();

    /// <summary>Changes the velocity as <paramref name="mode"/> says, at the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) throw new ArgumentException($"Force on '{Name}' is not finite: {force}.", nameof(force));
        if (isKinematic) return;
        var m = MathF.Max(mass, 1e-6f);
        var dt = Time.FixedDeltaTime;
        _pendingVelocity += mode switch
        {
            ForceMode.Force => force * dt / m,
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / m,
            _ => force,
        };
        // An instant change is code steering the body, like setting its velocity.
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange) _velocitySetByCode = true;
        WakeUp();
    }

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
        => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force applied at a world point; off the centre it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Changes the angular velocity as <paramref name="mode"/> says, at the next physics step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) throw new ArgumentException($"Torque on '{Name}' is not finite: {torque}.", nameof(torque));
        if (isKinematic) return;
        var dt = Time.FixedDeltaTime;
        _pendingAngular += mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque) * dt,
            ForceMode.Acceleration => torque * dt,
            ForceMode.Impulse => ApplyInverseInertia(torque),
            _ => torque,
        };
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange) _velocitySetByCode = true;
        WakeUp();
    }

    /// <summary>Adds a torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
        => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step; kinematic bodies push what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) throw new ArgumentException($"Position for '{Name}' is not finite: {position}.", nameof(position));
        _movePosition = position;
        WakeUp();
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
            throw new ArgumentException($"Rotation for '{Name}' is not a usable rotation: {rotation}.", nameof(rotation));
        _moveRotation = q;
        WakeUp();
    }

    /// <summary>Puts the body to rest until something wakes it.</summary>
    public void Sleep() => _body?.SetActivationState(false);

    /// <summary>Wakes a resting body so the next step moves it.</summary>
    public void WakeUp()
    {
        if (_body is null || _body.MotionType == MotionType.Static) return;
        _body.SetActivationState(true);
        _wakeRequested = true;
    }

    protected override void OnEnable() => World.AddBody(this);

    protected override void OnDisable()
    {
        if (!EngineRuntime.HasCurrent) return;
        if (_body is not null)
        {
            _velocity = _body.Velocity.ToNumerics();
            _angularVelocity = _body.AngularVelocity.ToNumerics();
        }
        World.RemoveBody(this);
    }

    internal static Vector3 MaskLinear(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal static Vector3 MaskAngular(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) v.Z = 0;
        return v;
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (_body is null) return torque / MathF.Max(mass, 1e-6f);
        var inv = _body.Data.InverseInertiaWorld;
        return JVector.Transform(torque.ToJ(), inv).ToNumerics();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
