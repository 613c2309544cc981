/*
 * Chases the target once per LateUpdate. Follow turns a smoothed heading toward the target's,
 * hangs the goal on it, eases the position there, then blends the rotation as seen from that new
 * position. Heading and velocity carry over between frames, so UpdateTarget makes the camera glide
 * to the new object, while Reset restarts both and restores the pose saved in Awake.
 */
using KiruGames.Tools;

namespace Game.Cameras;

/// <summary>
/// A chase camera behind its target: horizontal and vertical smoothing apart, a height band around the
/// target, and two rotation blends toward looking at a pivot shifted along the target's own axes.
/// </summary>
public sealed class ThirdPersonCameraFollower : Behaviour
{
    [Authored] private Transform? _target;
    [Authored] private Vector3 _offset = new(0f, 3f, -6f);
    [Authored] private Vector3 _shift;
    [Authored] private FloatRange _minMaxY = new(1f, 6f);
    [Authored] private float _lookAtOffset;
    [Authored] private float _smoothDampXZ = 0.1f;
    [Authored] private float _smoothDampY = 0.2f;
    [Authored] private float _rotationalFollow = 0.5f;
    [Authored] private float _rotationSpeedXZ = 55f;
    [Authored] private float _rotationSpeedY = 10f;
    [NonSerialized] private Quaternion _newTargetRotation = Quaternion.Identity;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _initialPosition;
    [NonSerialized] private Quaternion _initialRotation = Quaternion.Identity;

    /// <summary>The object chased.</summary>
    public Transform? Target => _target;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (_target is not null) _newTargetRotation = _target.Rotation;
        _initialPosition = Transform.Position;
        _initialRotation = Transform.Rotation;
    }

    /// <inheritdoc />
    protected override void LateUpdate() => Follow();

    /// <summary>Back to the pose on creation, smoothing forgotten.</summary>
    public void Reset()
    {
        if (_target is not null) _newTargetRotation = _target.Rotation;
        _velocity = Vector3.Zero;
        Transform.Position = _initialPosition;
        Transform.Rotation = _initialRotation;
    }

    /// <summary>Chases another object.</summary>
    public void UpdateTarget(Transform? target) => _target = target;

    /// <summary>One chase step: goal behind the smoothed heading, smoothed position, blended rotation.</summary>
    public void Follow()
    {
        if (_target is null) return;
        var dt = Time.DeltaTime;
        var t = _target;
        var pivot = t.Position + t.Right * _shift.X + t.Forward * _shift.Z + t.Up * _shift.Y;
        // Each call closes a fixed share of the gap: at 0.5, a target turned 90 degrees brings the
        // heading to 45, then 67.5.
        var blended = Rotation.Slerp(_newTargetRotation, t.Rotation, _rotationalFollow);
        // Only the heading is kept, so a target that pitches or rolls doesn't tip the offset.
        _newTargetRotation = Rotation.Euler(0f, Rotation.ToEulerAngles(blended).Y, 0f);
        var goal = pivot + Vector3.Transform(_offset, _newTargetRotation);
        var current = Transform.Position;
        // The band moves with the target: at height 2 the defaults give 3 to 8. It limits the
        // goal, not the eased position, and Min must not exceed Max or Math.Clamp throws.
        var lowest = t.Position.Y + _minMaxY.Min;
        var highest = t.Position.Y + _minMaxY.Max;
        var position = new Vector3(
            Smoothing.SmoothDamp(current.X, goal.X, ref _velocity.X, _smoothDampXZ, float.PositiveInfinity, dt),
            Smoothing.SmoothDamp(current.Y, Math.Clamp(goal.Y, lowest, highest), ref _velocity.Y, _smoothDampY, float.PositiveInfinity, dt),
            Smoothing.SmoothDamp(current.Z, goal.Z, ref _velocity.Z, _smoothDampXZ, float.PositiveInfinity, dt));
        var look = Rotation.LookRotation(pivot - position + new Vector3(0f, _lookAtOffset, 0f), Vector3.UnitY);
        var c = Rotation.ToEulerAngles(Transform.Rotation);
        var l = Rotation.ToEulerAngles(look);
        // r1 keeps the current pitch and heading and r2 swaps in the wanted heading, so the first
        // blend turns the heading while the pitch waits for the second.
        var r1 = Rotation.Euler(c.X, c.Y, l.Z);
        var e1 = Rotation.ToEulerAngles(r1);
        var r2 = Rotation.Euler(e1.X, l.Y, l.Z);
        // The exponential ties the share to elapsed time: at 0.02 s, a speed of 55 gives about
        // 0.67 and the 10 used next about 0.18.
        var r = Rotation.Slerp(r1, r2, 1f - MathF.Exp(-dt * _rotationSpeedXZ));
        r = Rotation.Slerp(r, look, 1f - MathF.Exp(-dt * _rotationSpeedY));
        Transform.SetPositionAndRotation(position, r);
    }
}
