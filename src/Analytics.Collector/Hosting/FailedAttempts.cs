using System.Collections.Concurrent;

namespace Analytics.Collector.Hosting;

/// <summary>Counts failed sign-in attempts per client address; an address past the limit waits out its window.</summary>
/// <remarks>A guessed key is refused for good once the limit is reached, right or wrong, so guessing gains nothing
/// from asking faster. The table forgets addresses whose window has passed.</remarks>
public sealed class FailedAttempts(FailureLimitOptions options, TimeProvider clock)
{
    private const int ForgetAbove = 10_000;

    private readonly ConcurrentDictionary<string, Window> _windows = new();
    private readonly TimeSpan _window = TimeSpan.FromSeconds(options.WindowSeconds);

    /// <summary>Whether the address has used up its attempts; then <paramref name="retryAfter"/> says for how long.</summary>
    public bool IsBlocked(string address, out TimeSpan retryAfter)
    {
        retryAfter = TimeSpan.Zero;
        if (!_windows.TryGetValue(address, out var w)) return false;
        var now = clock.GetUtcNow();
        lock (w)
        {
            if (now >= w.Start + _window || w.Failures < options.MaxFailures) return false;
            retryAfter = w.Start + _window - now;
            return true;
        }
    }

    /// <summary>Counts one failed attempt of the address.</summary>
    public void Fail(string address)
    {
        var now = clock.GetUtcNow();
        if (_windows.Count > ForgetAbove) Forget(now);
        var w = _windows.GetOrAdd(address, _ => new Window { Start = now });
        lock (w)
        {
            if (now >= w.Start + _window)
            {
                w.Start = now;
                w.Failures = 0;
            }
            w.Failures++;
        }
    }

    private void Forget(DateTimeOffset now)
    {
        foreach (var (address, w) in _windows)
            if (now >= w.Start + _window) _windows.TryRemove(address, out _);
    }

    private sealed class Window
    {
        public DateTimeOffset Start;
        public int Failures;
    }
}
