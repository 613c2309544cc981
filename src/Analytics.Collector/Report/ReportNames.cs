using Analytics.Collector.Ingest;

namespace Analytics.Collector.Report;

/// <summary>The event names and limits both stores' report tables are built on.</summary>
public static class ReportNames
{
    /// <summary>The highest step the funnel follows; a "CurrentStep" outside 1..this is left out of it.</summary>
    public const int MaxStep = 100;

    /// <summary>The largest price or ad revenue one event may add; beyond it (no real price) it adds nothing, so sums cannot overflow.</summary>
    public const int MaxAmount = 1_000_000_000;

    /// <summary>A purchase.</summary>
    public const string Iap = "IAP";

    /// <summary>The ad events, in the order of <see cref="AdCounts"/>.</summary>
    public static readonly IReadOnlyList<string> AdEvents = ["FSShown", "FSClosed", "RVShown", "RVCompleted"];

    /// <summary>The ad events whose revenue is counted (impressions).</summary>
    public static readonly IReadOnlyList<string> Impressions = ["FSShown", "RVShown"];

    /// <summary>The first run of an installation.</summary>
    public const string FirstRun = KnownEventNames.FirstRun;

    /// <summary>Milliseconds in a day.</summary>
    public const long DayMs = 86_400_000;

    /// <summary>A day as days since 1970.</summary>
    public static int DayNumber(DateOnly day) => day.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;

    /// <summary>Days since 1970 as a day.</summary>
    public static DateOnly Day(int dayNumber) => DateOnly.FromDayNumber(dayNumber + DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber);
}
