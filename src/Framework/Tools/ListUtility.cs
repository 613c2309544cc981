using Engine;

namespace KiruGames.Tools;

/// <summary>
/// Index iteration over lists whose end is fixed when the iteration starts, shuffling and random picks.
/// Forward callbacks may append (new elements are not visited); backward callbacks may remove the current element.
/// </summary>
public static class ListUtility
{
    private static Random? s_random;

    /// <summary>The generator <see cref="Shuffle{T}"/> draws from; seeded from the clock on first use.</summary>
    public static Random RandomNumberGenerator
    {
        get => s_random ??= new Random(unchecked((int)DateTime.UtcNow.Ticks));
        set => s_random = value;
    }

    public static void Iterate<T>(this IList<T> list, Action<T> callback)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++) callback(list[i]);
    }

    public static void Iterate<T>(this IList<T> list, Action<T, int> callback)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++) callback(list[i], i);
    }

    /// <summary>Indices startIndex up to startIndex + count - 1; the window is not clamped to the list.</summary>
    public static void Iterate<T>(this IList<T> list, int startIndex, int count, Action<T, int> callback)
    {
        if (list.Count == 0) return;
        var end = startIndex + count;
        for (var i = startIndex; i < end; i++) callback(list[i], i);
    }

    public static void IterateBack<T>(this IList<T> list, Action<T> callback)
    {
        for (var i = list.Count - 1; i >= 0; i--) callback(list[i]);
    }

    public static void IterateBack<T>(this IList<T> list, Action<T, int> callback)
    {
        for (var i = list.Count - 1; i >= 0; i--) callback(list[i], i);
    }

    /// <summary>Indices startIndex down to startIndex - count + 1; the window is not clamped to the list.</summary>
    public static void IterateBack<T>(this IList<T> list, int startIndex, int count, Action<T, int> callback)
    {
        if (list.Count == 0) return;
        var last = startIndex - count + 1;
        for (var i = startIndex; i >= last; i--) callback(list[i], i);
    }

    /// <summary>Fisher–Yates shuffle in place.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var random = RandomNumberGenerator;
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>The element at a uniformly drawn index of the engine's shared random source.</summary>
    public static T GetRandomValue<T>(this IList<T> list) => list[GameRandom.Range(0, list.Count)];
}
