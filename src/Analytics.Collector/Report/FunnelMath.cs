namespace Analytics.Collector.Report;

/// <summary>The arithmetic every store shares: medians, shares of the first step, drop-off.</summary>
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

    /// <summary>The funnel rows from each step's reach, in step order.</summary>
    public static IReadOnlyList<StepRow> Steps(IEnumerable<StepReach> reaches)
    {
        var ordered = reaches.OrderBy(r => r.Step).ToList();
        var rows = new List<StepRow>(ordered.Count);
        var first = ordered.Count > 0 ? ordered[0].Installs : 0;
        for (var i = 0; i < ordered.Count; i++)
        {
            var r = ordered[i];
            var next = i + 1 < ordered.Count ? ordered[i + 1].Installs : r.Installs;
            rows.Add(new StepRow(r.Step, r.Installs, first == 0 ? 0 : (double)r.Installs / first,
                Math.Round(r.MedianMs / 1000.0, 3), Math.Max(0, r.Installs - next)));
        }
        return rows;
    }
}
