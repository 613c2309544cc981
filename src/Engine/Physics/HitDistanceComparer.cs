/*
 * Sorts ray hits by ascending distance through one shared stateless instance, so sorting allocates
 * no comparer.
 */
namespace Engine.Physics;

/// <summary>Orders hits nearest first.</summary>
internal sealed class HitDistanceComparer : IComparer<RaycastHit>
{
    public static readonly HitDistanceComparer Instance = new();

    public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
}
