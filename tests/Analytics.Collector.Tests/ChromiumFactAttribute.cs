namespace Analytics.Collector.Tests;

/// <summary>A test that needs Debian's Chromium; it skips, saying so, where the package is missing.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.Missing is { } reason) Skip = reason;
    }
}
