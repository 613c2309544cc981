using Analytics.Collector.Ingest;

namespace Analytics.Collector.Hosting;

/// <summary>The check of the report's read key, kept apart from the ingest keys.</summary>
public sealed class ReadKeyChecker(KeyChecker checker)
{
    /// <summary>Whether a read key is configured (the report is switched off without one).</summary>
    public bool IsConfigured => checker.HasKeys;

    /// <summary>Whether the presented key is the read key, checked in constant time.</summary>
    public bool Matches(string? presented) => checker.Matches(presented);
}
