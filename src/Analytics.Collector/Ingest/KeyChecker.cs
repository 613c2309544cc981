using System.Security.Cryptography;
using System.Text;

namespace Analytics.Collector.Ingest;

/// <summary>Checks a presented key against the configured ones in constant time.</summary>
/// <remarks>Keys are compared as SHA-256 digests, so neither a key's length nor the place of the first
/// wrong character shows in the time an answer takes; every configured key is always compared.</remarks>
public sealed class KeyChecker
{
    private readonly byte[][] _digests;

    /// <summary>A checker for the given keys; blank keys are left out.</summary>
    public KeyChecker(IEnumerable<string> keys)
    {
        _digests = keys.Where(k => !string.IsNullOrEmpty(k)).Select(Digest).ToArray();
    }

    /// <summary>Whether any key is configured at all.</summary>
    public bool HasKeys => _digests.Length > 0;

    /// <summary>Whether the presented key is one of the configured keys.</summary>
    public bool Matches(string? presented)
    {
        var digest = Digest(presented ?? "");
        var match = false;
        foreach (var known in _digests)
            match |= CryptographicOperations.FixedTimeEquals(known, digest);
        return match && !string.IsNullOrEmpty(presented);
    }

    private static byte[] Digest(string key) => SHA256.HashData(Encoding.UTF8.GetBytes(key));
}
