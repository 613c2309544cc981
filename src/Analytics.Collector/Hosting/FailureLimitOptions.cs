namespace Analytics.Collector.Hosting;

/// <summary>How many wrong read keys (or sign-in tokens) a client address may present before it has to wait.</summary>
public sealed class FailureLimitOptions
{
    /// <summary>Failed attempts allowed per address within one window.</summary>
    public int MaxFailures { get; set; } = 10;

    /// <summary>The window, in seconds, from an address's first failed attempt; once it has passed the count starts again.</summary>
    public int WindowSeconds { get; set; } = 300;
}
