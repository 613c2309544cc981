namespace Analytics.Collector.Report;

/// <summary>Which events a report covers: one game version and a range of UTC days, each optional.</summary>
/// <param name="GameVersion">Only events of this game version, or all when none.</param>
/// <param name="From">The first UTC day included, or none.</param>
/// <param name="To">The last UTC day included, or none.</param>
public sealed record ReportFilter(string? GameVersion = null, DateOnly? From = null, DateOnly? To = null)
{
    /// <summary>The filter that selects every event.</summary>
    public static readonly ReportFilter All = new();

    /// <summary>The first included millisecond since 1970, or none.</summary>
    public long? FromMs => From is { } d ? new DateTimeOffset(d.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds() : null;

    /// <summary>The first millisecond after the range, or none.</summary>
    public long? ToMsExclusive => To is { } d ? new DateTimeOffset(d.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds() : null;
}
