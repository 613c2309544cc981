namespace KiruGames;

/// <summary>Keeps bodies out of the tube around a spline.</summary>
public sealed class OutsideSplinePositionConstraint : AbstractSplinePositionConstraint
{
    /// <inheritdoc />
    protected override bool IsViolated(float distanceSquared, float radiusSquared) => distanceSquared < radiusSquared;
}
