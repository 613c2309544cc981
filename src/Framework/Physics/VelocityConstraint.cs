using Engine;
using KiruGames.Tools;

namespace KiruGames;

/// <summary>Holds a body's speed within a range (removing a share of the excess per step) and damps its spin.</summary>
public sealed class VelocityConstraint : Behaviour
{
    /// <summary>Limit the speed.</summary>
    [Authored] public bool useLinearSpeedConstraint = true;

    /// <summary>Allowed speed range.</summary>
    [Authored] public FloatRange linearSpeedConstraint = new(0f, 100f);

    /// <summary>Share of the excess speed removed per step.</summary>
    [Authored] public float linearDecay = 0.9f;

    /// <summary>Limit the spin.</summary>
    [Authored] public bool useAngularSpeedConstraint = true;

    /// <summary>Allowed spin range.</summary>
    [Authored] public FloatRange angularSpeedConstraint = new(0f, 100f);

    /// <summary>Factor applied to the clamped spin every step.</summary>
    [Authored] public float angularDecay = 0.9f;

    [NonSerialized] private Rigidbody? _rigidbody;

    /// <inheritdoc />
    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (_rigidbody is null) return;
        var v = _rigidbody.Velocity;
        if (v.LengthSquared() <= 0.001f) return;
        if (useLinearSpeedConstraint)
        {
            var clamped = v.ClampMagnitude(linearSpeedConstraint.Min, linearSpeedConstraint.Max);
            _rigidbody.AddForce(linearDecay * (clamped - v), ForceMode.VelocityChange);
        }
        if (useAngularSpeedConstraint)
        {
            var w = _rigidbody.AngularVelocity;
            _rigidbody.AngularVelocity = w.ClampMagnitude(angularSpeedConstraint.Min, angularSpeedConstraint.Max) * angularDecay;
        }
    }
}
