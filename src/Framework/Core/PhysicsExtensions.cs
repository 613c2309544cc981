using Engine;

namespace KiruGames;

/// <summary>Ray hit helpers.</summary>
public static class PhysicsExtensions
{
    /// <summary>Of the first <paramref name="count"/> hits, the nearest; the first of equals wins. Default when count is 0.</summary>
    public static RaycastHit GetClosestHit(this RaycastHit[] hits, int count)
    {
        if (count > hits.Length) throw new ArgumentOutOfRangeException(nameof(count), "The hit count is larger than the array.");
        var best = default(RaycastHit);
        for (var i = 0; i < count; i++)
        {
            if (i == 0 || hits[i].Distance < best.Distance) best = hits[i];
        }
        return best;
    }
}
