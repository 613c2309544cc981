using System.Numerics;
using Engine;

namespace KiruGames;

/// <summary>
/// Gathers the velocity corrections that position constraints ask for in a physics step and applies
/// their average once, after every other component's step, so constraints on one body blend.
/// </summary>
[ExecutionOrder(10000)]
public sealed class ConstraintSolver : Behaviour
{
    [Authored] private Rigidbody? _rigidbody;
    [NonSerialized] private Vector3 _sumImpulse;
    [NonSerialized] private int _impulseCount;

    /// <summary>The body's position (the object's when it has no body).</summary>
    public Vector3 position => _rigidbody is not null ? _rigidbody.Position : Transform.Position;

    /// <summary>The body's velocity (zero without a body).</summary>
    public Vector3 velocity => _rigidbody is not null ? _rigidbody.Velocity : Vector3.Zero;

    /// <summary>The constrained body.</summary>
    public Rigidbody? Body => _rigidbody;

    /// <summary>Corrections received so far in this physics step.</summary>
    public int PendingCount => _impulseCount;

    /// <summary>Sum of the corrections received so far in this physics step.</summary>
    public Vector3 PendingSum => _sumImpulse;

    /// <summary>Adds one constraint's velocity correction for this step.</summary>
    public void ResolveConstraint(Vector3 correction)
    {
        _sumImpulse += correction;
        _impulseCount++;
    }

    /// <inheritdoc />
    protected override void Awake() => _rigidbody ??= GetComponent<Rigidbody>();

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (_impulseCount == 0) return;
        _rigidbody?.AddForce(_sumImpulse / _impulseCount, ForceMode.VelocityChange);
        _sumImpulse = Vector3.Zero;
        _impulseCount = 0;
    }
}
