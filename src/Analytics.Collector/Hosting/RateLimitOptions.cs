namespace Analytics.Collector.Hosting;

/// <summary>A token bucket per client address: a client that floods gets 429 with Retry-After.</summary>
public sealed class RateLimitOptions
{
    /// <summary>Requests a client may send at once before it has to wait.</summary>
    public int Burst { get; set; } = 60;

    /// <summary>Requests per second refilled into a client's bucket.</summary>
    public int PerSecond { get; set; } = 20;
}
