using System.Numerics;
using Engine;

namespace KiruGames;

/// <summary>A constraint measured from the nearest point of a spline: a tube of radius <c>_width</c> around it.</summary>
public abstract class AbstractSplinePositionConstraint : AbstractPositionConstraint
{
    /// <summary>The spline the tube runs along.</summary>
    [Authored] protected SplineComputer? _splineComputer;

    /// <summary>Colour of the tube in the developer overlay's debug view.</summary>
    [Authored] protected Color _gizmoColor = Color.Green;

    /// <summary>How many points of the spline the debug view draws.</summary>
    [Authored] protected int _gizmoSampleCount = 100;

    /// <summary>The spline, when one is set.</summary>
    public SplineComputer? Spline => _splineComputer;

    /// <inheritdoc />
    public sealed override bool ConstraintFunction(Vector3 position, out Vector3 diff)
    {
        if (_splineComputer is null)
        {
            diff = Vector3.Zero;
            return false;
        }
        diff = Mask(position - _splineComputer.Project(position).Position);
        return IsViolated(diff.LengthSquared(), _width * _width);
    }

    /// <summary>Whether a squared distance from the spline breaks the constraint, given the squared radius.</summary>
    protected abstract bool IsViolated(float distanceSquared, float radiusSquared);
}
