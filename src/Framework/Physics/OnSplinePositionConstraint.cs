namespace KiruGames;

/// <summary>Keeps bodies on the surface of the tube around a spline (on the spline itself for a zero radius).</summary>
public sealed class OnSplinePositionConstraint : AbstractSplinePositionConstraint
{
    /// <inheritdoc />
    protected override bool IsViolated(float distanceSquared, float radiusSquared) => distanceSquared != radiusSquared;
}
