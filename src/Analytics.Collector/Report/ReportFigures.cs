namespace Analytics.Collector.Report;

/// <summary>The counts a store reads for a report, before shares, medians and the retention horizon are worked out.</summary>
public sealed class ReportFigures
{
    /// <summary>Installs with a picked event.</summary>
    public long Installs { get; set; }

    /// <summary>Picked events.</summary>
    public long Events { get; set; }

    /// <summary>Installs with a picked first run.</summary>
    public long FirstRuns { get; set; }

    /// <summary>Per step: the funnel's installs that reached it and their median milliseconds from first run.</summary>
    public List<StepReach> Steps { get; } = [];

    /// <summary>Per level: starts, completes, fails, installs started.</summary>
    public SortedDictionary<int, long[]> Levels { get; } = [];

    /// <summary>Per day (days since 1970): new installs, active players, events.</summary>
    public SortedDictionary<int, long[]> Days { get; } = [];

    /// <summary>Per install day (days since 1970): installs, and of them active 1, 7 and 30 days later.</summary>
    public SortedDictionary<int, long[]> Retention { get; } = [];

    /// <summary>Sessions, median and mean milliseconds, and sessions per length range.</summary>
    public (long Count, double MedianMs, double MeanMs, long[] Buckets) Sessions { get; set; } = (0, 0, 0, new long[SessionSummary.BucketStarts.Count]);

    /// <summary>Events per ad name.</summary>
    public Dictionary<string, long> Ads { get; } = new(StringComparer.Ordinal);

    /// <summary>Per currency: purchases, failed purchases, purchase micros, ad impressions, ad micros.</summary>
    public SortedDictionary<string, long[]> Revenue { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds to the figures of one level.</summary>
    public void AddLevel(int level, int column, long value) => Row(Levels, level, 4)[column] += value;

    /// <summary>Adds to the figures of one day.</summary>
    public void AddDay(int day, int column, long value) => Row(Days, day, 3)[column] += value;

    /// <summary>Adds to the money of one currency.</summary>
    public void AddRevenue(string currency, int column, long value) => Row(Revenue, currency, 5)[column] += value;

    private static long[] Row<TKey>(SortedDictionary<TKey, long[]> rows, TKey key, int width) where TKey : notnull
    {
        if (!rows.TryGetValue(key, out var row)) rows[key] = row = new long[width];
        return row;
    }
}
