#pragma warning disable RS0030 // The shuffle takes a generator the caller may set (tests do); the game itself draws from GameRandom.
using Engine;

namespace KiruGames.Tools;

/// <summary>
/// Index iteration over lists whose end is fixed when the iteration starts, shuffling and random picks.
/// Forward callbacks may append (new elements are not visited); backward callbacks may remove the current element.
/// </summary>
public static class ListUtility
{
    // Each run has its own generator (a Random is not safe to share between threads).
    private static readonly RunLocal<Random?> s_random = new();

    /// <summary>The generator <see cref="Shuffle{T}"/> draws from; seeded from the clock on first use.</summary>
    public static Random RandomNumberGenerator
    {
        get => s_random.Value ??= new Random(unchecked((int)DateTime.UtcNow.Ticks));
        set => s_random.Value = value;
    }

    /// <summary>Forward over the list as long as it was when the call began.</summary>
    public static void Iterate<T>(this IList<T> list, Action<T> callback)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++) callback(list[i]);
    }

    /// <summary>Forward over the list as long as it was when the call began, with each index.</summary>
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

    /// <summary>Backward from the last index; the callback may remove the current element.</summary>
    public static void IterateBack<T>(this IList<T> list, Action<T> callback)
    {
        for (var i = list.Count - 1; i >= 0; i--) callback(list[i]);
    }

    /// <summary>Backward from the last index, with each index; the callback may remove the current element.</summary>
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

    /// <summary>
    /// Calls back element k at delay + k × interval seconds on one tween sequence that starts now, then the
    /// completion. Elements are read now; later changes to the list do not change the schedule.
    /// </summary>
    public static Sequence IterateWithInterval<T>(this IList<T> list, float interval, Action<T> callback, Action? completeCallBack = null,
        float delay = 0f)
        => Schedule(list, interval, (item, _) => callback(item), completeCallBack, delay, backwards: false);

    /// <summary>The same, with each element's index.</summary>
    public static Sequence IterateWithInterval<T>(this IList<T> list, float interval, Action<T, int> callback, Action? completeCallBack = null,
        float delay = 0f)
        => Schedule(list, interval, callback, completeCallBack, delay, backwards: false);

    /// <summary>As <see cref="IterateWithInterval{T}(IList{T}, float, Action{T}, Action?, float)"/>, from the last element to the first.</summary>
    public static Sequence IterateWithIntervalBack<T>(this IList<T> list, float interval, Action<T> callback, Action? completeCallBack = null,
        float delay = 0f)
        => Schedule(list, interval, (item, _) => callback(item), completeCallBack, delay, backwards: true);

    /// <summary>The same, from the last element to the first, with each index.</summary>
    public static Sequence IterateWithIntervalBack<T>(this IList<T> list, float interval, Action<T, int> callback, Action? completeCallBack = null,
        float delay = 0f)
        => Schedule(list, interval, callback, completeCallBack, delay, backwards: true);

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

    private static Sequence Schedule<T>(IList<T> list, float interval, Action<T, int> callback, Action? completeCallBack, float delay, bool backwards)
    {
        var sequence = Tweens.Sequence();
        if (delay > 0f) sequence.AppendInterval(delay);
        var count = list.Count;
        for (var step = 0; step < count; step++)
        {
            var index = backwards ? count - 1 - step : step;
            var item = list[index];
            sequence.AppendCallback(() => callback(item, index));
            if (step < count - 1 && interval > 0f) sequence.AppendInterval(interval);
        }
        if (completeCallBack is not null) sequence.OnComplete(completeCallBack);
        return sequence;
    }

    /// <summary>The element at a uniformly drawn index of the engine's shared random source.</summary>
    public static T GetRandomValue<T>(this IList<T> list) => list[GameRandom.Range(0, list.Count)];
}
