namespace KiruGames.Tools;

/// <summary>Largest element of an array, starting from the smallest value of its type.</summary>
public static class LongMax
{
    /// <summary>The largest element; <see cref="long.MinValue"/> for an empty array.</summary>
    public static long Max(long[] numbers)
    {
        ArgumentNullException.ThrowIfNull(numbers);
        var max = long.MinValue;
        foreach (var n in numbers) max = Math.Max(max, n);
        return max;
    }

    /// <summary>The largest element; minus the largest finite double for an empty array.</summary>
    public static double Max(double[] numbers)
    {
        ArgumentNullException.ThrowIfNull(numbers);
        var max = -double.MaxValue;
        foreach (var n in numbers) max = Math.Max(max, n);
        return max;
    }
}
