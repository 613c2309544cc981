using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Analytics.Collector.Hosting;

/// <summary>Short-lived random tokens standing in for the read key once it has been checked.</summary>
/// <remarks>The browser keeps a session token in a cookie, never the read key itself; a one-time
/// link token lets a tool open the page without putting the key in an address.</remarks>
public sealed class ReadSessions(TimeProvider clock)
{
    private static readonly TimeSpan SessionLife = TimeSpan.FromHours(8);
    private static readonly TimeSpan LinkLife = TimeSpan.FromMinutes(2);

    private readonly ConcurrentDictionary<string, DateTimeOffset> _sessions = new();
    private readonly ConcurrentDictionary<string, DateTimeOffset> _links = new();

    /// <summary>A new session token.</summary>
    public string OpenSession() => Issue(_sessions, SessionLife);

    /// <summary>A new one-time link token.</summary>
    public string OpenLink() => Issue(_links, LinkLife);

    /// <summary>Whether the token names a live session.</summary>
    public bool IsSession(string? token) =>
        token is not null && _sessions.TryGetValue(token, out var until) && until > clock.GetUtcNow();

    /// <summary>Uses up a link token; true when it was live.</summary>
    public bool RedeemLink(string? token) =>
        token is not null && _links.TryRemove(token, out var until) && until > clock.GetUtcNow();

    private string Issue(ConcurrentDictionary<string, DateTimeOffset> tokens, TimeSpan life)
    {
        var now = clock.GetUtcNow();
        foreach (var stale in tokens.Where(t => t.Value <= now)) tokens.TryRemove(stale.Key, out _);
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        tokens[token] = now + life;
        return token;
    }
}
