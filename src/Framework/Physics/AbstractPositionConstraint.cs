using System.Numerics;
using Engine;

namespace KiruGames;

/// <summary>
/// A soft position constraint: every physics step each attached body that is where it must not be
/// gets a velocity correction toward the allowed boundary, scaled by the decay, handed to its solver.
/// </summary>
public abstract class AbstractPositionConstraint : Behaviour
{
    /// <summary>Radius of the sphere or tube.</summary>
    [Authored] protected float _width = 10f;

    /// <summary>Share of the full correction requested per step.</summary>
    [Authored] protected float _decay = 0.5f;

    /// <summary>Axes left out of the test and of the correction.</summary>
    [Authored] protected bool _ignoreX;

    /// <inheritdoc cref="_ignoreX"/>
    [Authored] protected bool _ignoreY;

    /// <inheritdoc cref="_ignoreX"/>
    [Authored] protected bool _ignoreZ;

    /// <summary>The bodies held by this constraint.</summary>
    [Authored] public List<ConstraintSolver> attachedBodies = new();

    /// <summary>Radius r of the shape.</summary>
    public float Width => _width;

    /// <summary>
    /// The offset of a body position from the shape's reference point (ignored axes zero) and whether
    /// the body is where it must not be.
    /// </summary>
    public abstract bool ConstraintFunction(Vector3 position, out Vector3 diff);

    /// <summary>The offset with the ignored axes set to zero.</summary>
    protected Vector3 Mask(Vector3 v) => new(_ignoreX ? 0f : v.X, _ignoreY ? 0f : v.Y, _ignoreZ ? 0f : v.Z);

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        // The end is fixed when the step starts, as list iteration does everywhere in the framework.
        var count = attachedBodies.Count;
        var dt = Time.FixedDeltaTime;
        for (var i = 0; i < count; i++)
        {
            var solver = attachedBodies[i];
            if (!solver.IsAlive()) continue;
            if (!ConstraintFunction(solver.position, out var diff)) continue;
            var length = diff.Length();
            var n = length <= 0.00001f ? Vector3.Zero : diff / length;
            var v = solver.velocity;
            var c = new Vector3(
                _ignoreX ? 0f : _decay * ((n.X * _width - diff.X) / dt - v.X),
                _ignoreY ? 0f : _decay * ((n.Y * _width - diff.Y) / dt - v.Y),
                _ignoreZ ? 0f : _decay * ((n.Z * _width - diff.Z) / dt - v.Z));
            solver.ResolveConstraint(c);
        }
    }
}
