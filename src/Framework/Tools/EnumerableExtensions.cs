using Engine;

namespace KiruGames.Tools;

/// <summary>Sequence helpers.</summary>
public static class EnumerableExtensions
{
    /// <summary>The element at a uniformly drawn position: the sequence is counted, then walked to it.</summary>
    public static T GetRandomValue<T>(this IEnumerable<T> sequence)
    {
        var position = GameRandom.Range(0, sequence.Count());
        return sequence.ElementAt(position);
    }
}
