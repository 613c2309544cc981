using Engine;

namespace KiruGames;

/// <summary>Tells physics to ignore collisions between every collider of one group and every collider of the other.</summary>
public sealed class IgnoreColliders : Behaviour
{
    [Authored] private List<Collider> _groupA = new();
    [Authored] private List<Collider> _groupB = new();

    /// <inheritdoc />
    protected override void Awake()
    {
        if (_groupA.Count == 0 || _groupB.Count == 0) return;
        var countA = _groupA.Count;
        var countB = _groupB.Count;
        for (var a = 0; a < countA; a++)
        {
            for (var b = 0; b < countB; b++)
            {
                if (_groupA[a] is { } first && _groupB[b] is { } second) Physics.IgnoreCollision(first, second);
            }
        }
    }
}
