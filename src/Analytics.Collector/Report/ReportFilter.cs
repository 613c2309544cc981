namespace Analytics.Collector.Report;

/// <summary>Which events a report covers: one game version, platform and OS, and a range of UTC days, each optional.</summary>
/// <param name="GameVersion">Only events of this game version, or all when none.</param>
/// <param name="From">The first UTC day included, or none.</param>
/// <param name="To">The last UTC day included, or none.</param>
/// <param name="Platform">Only events sent from this platform, or all when none.</param>
/// <param name="Os">Only events sent from this operating system, or all when none.</param>
public sealed record ReportFilter(string? GameVersion = null, DateOnly? From = null, DateOnly? To = null, string? Platform = null, string? Os = null)
{
    /// <summary>The filter that selects every event.</summary>
    public static readonly ReportFilter All = new();

    /// <summary>The first included millisecond since 1970, or none.</summary>
    public long? FromMs => From is { } d ? Ms(d) : null;

    /// <summary>The first millisecond after the range, or none.</summary>
    /// <remarks>The parser keeps days far below DateOnly's end, so the day after always exists.</remarks>
    public long? ToMsExclusive => To is { } d ? Ms(d.AddDays(1)) : null;

    /// <summary>The same filter for another game version.</summary>
    public ReportFilter ForVersion(string? version) => this with { GameVersion = version };

    private static long Ms(DateOnly d) => new DateTimeOffset(d.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();
}
