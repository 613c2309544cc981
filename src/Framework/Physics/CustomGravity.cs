using System.Numerics;
using Engine;

namespace KiruGames;

/// <summary>A gravity of the body's own, applied every physics step.</summary>
public sealed class CustomGravity : Behaviour
{
    /// <summary>The force applied every physics step.</summary>
    [Authored] public Vector3 force = new(0f, -9.81f, 0f);

    /// <summary>How <see cref="force"/> is applied.</summary>
    [Authored] public ForceMode forceMode = ForceMode.Acceleration;

    [NonSerialized] private Rigidbody? _body;

    /// <summary>The body pulled.</summary>
    public Rigidbody? Body => _body;

    /// <summary>Sets the vertical part of the force.</summary>
    public void SetYGravity(float y) => force.Y = y;

    /// <inheritdoc />
    protected override void Awake() => _body = GetComponent<Rigidbody>();

    /// <inheritdoc />
    protected override void FixedUpdate() => _body?.AddForce(force, forceMode);
}
