namespace Analytics.Collector.Storage;

/// <summary>The outcome of the store's writes as /healthz reports it: the last one that worked and the last one that failed.</summary>
public sealed class StoreHealth(TimeProvider clock)
{
    private readonly object _gate = new();
    private DateTimeOffset? _lastWrite;
    private DateTimeOffset? _lastFailure;
    private string? _failure;

    /// <summary>A write went through.</summary>
    public void Wrote()
    {
        lock (_gate) _lastWrite = clock.GetUtcNow();
    }

    /// <summary>A write failed with the given reason.</summary>
    public void Failed(string reason)
    {
        lock (_gate)
        {
            _lastFailure = clock.GetUtcNow();
            _failure = reason;
        }
    }

    /// <summary>The last write, the last failure and its reason; failing while the last write attempt failed.</summary>
    public (bool Failing, DateTimeOffset? LastWrite, DateTimeOffset? LastFailure, string? Failure) Read()
    {
        lock (_gate)
        {
            var failing = _lastFailure is { } f && (_lastWrite is not { } w || f >= w);
            return (failing, _lastWrite, _lastFailure, _failure);
        }
    }
}
