namespace Analytics.Collector.Report;

/// <summary>The arithmetic every store shares: medians, shares, drop-off, the retention horizon.</summary>
public static class FunnelMath
{
    /// <summary>The median of the values (the mean of the two middle ones for an even count); sorts the list.</summary>
    public static double Median(List<long> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        var n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + (double)values[n / 2]) / 2;
    }

    /// <summary>The funnel rows from each step's reach, in step order, as shares of the funnel's installs.</summary>
    public static IReadOnlyList<StepRow> Steps(IEnumerable<StepReach> reaches, long firstRuns)
    {
        var ordered = reaches.OrderBy(r => r.Step).ToList();
        var rows = new List<StepRow>(ordered.Count);
        for (var i = 0; i < ordered.Count; i++)
        {
            var r = ordered[i];
            var previous = i > 0 ? ordered[i - 1].Installs : firstRuns;
            var next = i + 1 < ordered.Count ? ordered[i + 1].Installs : r.Installs;
            rows.Add(new StepRow(r.Step, r.Installs, Share(r.Installs, firstRuns), Share(r.Installs, previous),
                Math.Round(r.MedianMs / 1000.0, 3), Math.Max(0, r.Installs - next)));
        }
        return rows;
    }

    /// <summary>The report from a store's figures; retention of days still to come is left open.</summary>
    public static FunnelReport Build(ReportFilter filter, ReportFigures f, DateOnly today)
    {
        var levels = f.Levels.Select(l => new LevelRow(l.Key, l.Value[0], l.Value[1], l.Value[2], l.Value[3])).ToList();
        var days = f.Days.Select(d => new DayRow(ReportNames.Day(d.Key), d.Value[0], d.Value[1], d.Value[2])).ToList();
        var todayNumber = ReportNames.DayNumber(today);
        long? After(int day, int n, long value) => day + n <= todayNumber ? value : null;
        var retention = f.Retention.Select(r => new RetentionRow(ReportNames.Day(r.Key), r.Value[0],
            After(r.Key, 1, r.Value[1]), After(r.Key, 7, r.Value[2]), After(r.Key, 30, r.Value[3]))).ToList();
        var s = f.Sessions;
        var sessions = new SessionSummary(s.Count, Math.Round(s.MedianMs / 1000.0, 3), Math.Round(s.MeanMs / 1000.0, 3),
            SessionSummary.BucketLabels.Select((label, i) => new SessionBucket(label, s.Buckets[i])).ToList());
        long Ad(string name) => f.Ads.GetValueOrDefault(name);
        var ads = new AdCounts(Ad("FSShown"), Ad("FSClosed"), Ad("RVShown"), Ad("RVCompleted"));
        var revenue = f.Revenue.Select(r => new RevenueRow(r.Key, r.Value[0], r.Value[1], r.Value[2] / 1_000_000m, r.Value[3], r.Value[4] / 1_000_000m)).ToList();
        return new FunnelReport(filter, f.Installs, f.Events, f.FirstRuns, Steps(f.Steps, f.FirstRuns), levels, days, retention, sessions, ads, revenue);
    }

    /// <summary>Which length range a session of the given milliseconds falls in.</summary>
    public static int Bucket(long ms)
    {
        var b = 0;
        while (b + 1 < SessionSummary.BucketStarts.Count && ms >= SessionSummary.BucketStarts[b + 1] * 1000L) b++;
        return b;
    }

    private static double Share(long part, long whole) => whole == 0 ? 0 : (double)part / whole;
}
