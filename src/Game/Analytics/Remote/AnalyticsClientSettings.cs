using System.Text.Json;

namespace KiruGames.Analytics;

/// <summary>
/// Where and how the analytics client sends its events. With no <see cref="Url"/> the events stay
/// in the outbox. The ingest key is never logged or shown.
/// </summary>
public sealed class AnalyticsClientSettings
{
    /// <summary>The settings file the client reads from the data folder when the command line names no address.</summary>
    public const string FileName = "analytics-settings.json";

    /// <summary>The collector's base address (http or https); null keeps every event in the outbox.</summary>
    public Uri? Url { get; init; }

    /// <summary>The collector's ingest key, sent as a header; never logged.</summary>
    public string? Key { get; init; }

    /// <summary>The outbox's disk limit; beyond it the oldest events are dropped (and counted).</summary>
    public long MaxOutboxBytes { get; init; } = 16L * 1024 * 1024;

    /// <summary>Most events in one request.</summary>
    public int BatchSize { get; init; } = 500;

    /// <summary>Most bytes in one request body.</summary>
    public int MaxBodyBytes { get; init; } = 1024 * 1024;

    /// <summary>How long one request may take before it counts as failed.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The first wait after a failed send; it doubles up to <see cref="MaxBackoff"/>.</summary>
    public TimeSpan InitialBackoff { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The longest wait between two failed sends.</summary>
    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>How long the sender sleeps when the outbox is empty, unless new events wake it.</summary>
    public TimeSpan IdleWait { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The game's version stamped on every event.</summary>
    public string GameVersion { get; init; } = DefaultGameVersion();

    /// <summary>A copy with another address and key.</summary>
    public AnalyticsClientSettings With(Uri? url, string? key) => new()
    {
        Url = url,
        Key = key,
        MaxOutboxBytes = MaxOutboxBytes,
        BatchSize = BatchSize,
        MaxBodyBytes = MaxBodyBytes,
        RequestTimeout = RequestTimeout,
        InitialBackoff = InitialBackoff,
        MaxBackoff = MaxBackoff,
        IdleWait = IdleWait,
        GameVersion = GameVersion,
    };

    /// <summary>An address as the log may show it: scheme, host and port, never a user name or password in it.</summary>
    public static string SafeAddress(Uri url) => url.IsAbsoluteUri ? url.GetComponents(UriComponents.SchemeAndServer, UriFormat.UriEscaped) : "(a relative address)";

    /// <summary>Why a key cannot be sent as a header value (null when it can): control characters would end the header or add others.</summary>
    public static string? KeyProblem(string? key) =>
        key is not null && key.Any(c => char.IsControl(c)) ? "the ingest key holds control characters (such as a line break), which a header value cannot carry" : null;

    /// <summary>Parses a collector address; null with a reason when it is not an absolute http or https address.</summary>
    public static Uri? ParseUrl(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri;
        error = $"'{Redacted(text)}' is not an http or https address";
        return null;
    }

    /// <summary>
    /// Reads <see cref="FileName"/> from the data folder: {"url": "...", "key": "..."}. A missing file
    /// gives the defaults; an unreadable one gives the defaults and a reason in <paramref name="error"/>.
    /// </summary>
    public static AnalyticsClientSettings FromDataFolder(string? directory, out string? error)
    {
        error = null;
        var defaults = new AnalyticsClientSettings();
        if (directory is null) return defaults;
        var path = Path.Combine(directory, FileName);
        if (!File.Exists(path)) return defaults;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            string? Text(string name) => root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            var url = ParseUrl(Text("url"), out var urlError);
            if (urlError is not null) error = $"{FileName}: {urlError}";
            var key = Text("key");
            if (KeyProblem(key) is { } keyProblem)
            {
                // A key that cannot be sent would only be refused on every request; the events wait in the outbox.
                error = $"{FileName}: {keyProblem}";
                return defaults;
            }
            return Timings(root, defaults, ref error).With(url, key);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            error = $"{FileName} could not be read: {ex.Message}";
            return defaults;
        }
    }

    // The file may also tune the sending: "requestTimeoutSeconds", "retrySeconds" (the first wait after a failure),
    // "maxRetrySeconds" and "batchSize". A value out of range is named and the default kept.
    private static AnalyticsClientSettings Timings(JsonElement root, AnalyticsClientSettings defaults, ref string? error)
    {
        if (root.ValueKind != JsonValueKind.Object) return defaults;
        string? problem = null;
        TimeSpan Seconds(string name, TimeSpan fallback)
        {
            if (!root.TryGetProperty(name, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var s) && s is >= 0.01 and <= 3600) return TimeSpan.FromSeconds(s);
            problem ??= $"\"{name}\" must be a number of seconds from 0.01 to 3600";
            return fallback;
        }
        var batch = defaults.BatchSize;
        if (root.TryGetProperty("batchSize", out var b))
        {
            if (b.ValueKind == JsonValueKind.Number && b.TryGetInt32(out var n) && n is >= 1 and <= 500) batch = n;
            else problem ??= "\"batchSize\" must be a whole number from 1 to 500";
        }
        var tuned = new AnalyticsClientSettings
        {
            MaxOutboxBytes = defaults.MaxOutboxBytes,
            BatchSize = batch,
            MaxBodyBytes = defaults.MaxBodyBytes,
            RequestTimeout = Seconds("requestTimeoutSeconds", defaults.RequestTimeout),
            InitialBackoff = Seconds("retrySeconds", defaults.InitialBackoff),
            MaxBackoff = Seconds("maxRetrySeconds", defaults.MaxBackoff),
            IdleWait = defaults.IdleWait,
            GameVersion = defaults.GameVersion,
        };
        if (problem is not null) error ??= $"{FileName}: {problem}";
        return tuned;
    }

    /// <summary>The address text with any user name and password in it replaced by "***", for messages.</summary>
    public static string Redacted(string text)
    {
        var scheme = text.IndexOf("://", StringComparison.Ordinal);
        var at = text.LastIndexOf('@');
        var start = scheme >= 0 ? scheme + 3 : 0;
        var end = text.IndexOfAny(['/', '?', '#'], start) is var slash and >= 0 ? slash : text.Length;
        return at >= start && at < end ? text[..start] + "***@" + text[(at + 1)..] : text;
    }

    private static string DefaultGameVersion()
    {
        var assembly = typeof(AnalyticsClientSettings).Assembly;
        var info = (System.Reflection.AssemblyInformationalVersionAttribute?)Attribute.GetCustomAttribute(assembly, typeof(System.Reflection.AssemblyInformationalVersionAttribute));
        var version = info?.InformationalVersion ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = version.IndexOf('+');
        return plus >= 0 ? version[..plus] : version;
    }
}
