namespace KiruGames;

/// <summary>Keeps bodies inside the tube around a spline.</summary>
public sealed class InsideSplinePositionConstraint : AbstractSplinePositionConstraint
{
    /// <inheritdoc />
    protected override bool IsViolated(float distanceSquared, float radiusSquared) => distanceSquared > radiusSquared;
}
