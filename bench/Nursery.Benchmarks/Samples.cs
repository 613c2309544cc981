namespace Nursery.Benchmarks;

/// <summary>Order statistics of measured samples, shared by the harnesses.</summary>
public static class Samples
{
    /// <summary>The middle sample (the upper one of an even count); the samples keep their order.</summary>
    public static double Median(ReadOnlySpan<double> samples)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
