using System.Numerics;

namespace Engine.Constraints;

/// <summary>Turns its object toward a target after every frame, keeping an up direction.</summary>
public sealed class LookAtConstraint : Behaviour
{
    [Authored] private Transform? _target;
    [Authored] private Vector3 _worldUp = Vector3.UnitY;
    [Authored] private Vector3 _rotationOffset;
    [Authored] private float _weight = 1f;

    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>How far toward the target the object turns, 0..1.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = Math.Clamp(value, 0f, 1f);
    }

    protected override void LateUpdate()
    {
        if (!_target.IsAlive()) return;
        var direction = _target!.Position - Transform.Position;
        if (direction.LengthSquared() < 1e-10f) return;
        var look = Rotation.LookRotation(direction, _worldUp) * Rotation.Euler(_rotationOffset);
        Transform.Rotation = _weight >= 1f ? look : Rotation.Slerp(Transform.Rotation, look, _weight);
    }
}
