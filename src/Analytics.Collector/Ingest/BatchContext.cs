namespace Analytics.Collector.Ingest;

/// <summary>Where the sending game runs, as it says beside its events: no personal data, each text cleaned and cut to
/// <see cref="MaxLength"/> characters; empty when the game did not say (older builds).</summary>
/// <param name="Platform">The platform ("desktop", ...).</param>
/// <param name="Os">The operating system and its version.</param>
/// <param name="DeviceModel">The device model.</param>
/// <param name="Locale">The player's locale ("en-US", ...).</param>
public sealed record BatchContext(string Platform, string Os, string DeviceModel, string Locale)
{
    /// <summary>The longest text kept per value.</summary>
    public const int MaxLength = 64;

    /// <summary>A batch that carried no context.</summary>
    public static BatchContext Unknown { get; } = new("", "", "", "");

    /// <summary>The text as stored: control characters and broken surrogates left out, cut to <see cref="MaxLength"/>
    /// characters without splitting a pair. A bad value never refuses the events beside it.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var kept = new System.Text.StringBuilder(Math.Min(text.Length, MaxLength));
        for (var i = 0; i < text.Length && kept.Length < MaxLength; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    if (kept.Length + 2 > MaxLength) break;
                    kept.Append(c).Append(text[++i]);
                }
                continue;
            }
            if (char.IsLowSurrogate(c) || char.IsControl(c)) continue;
            kept.Append(c);
        }
        return kept.ToString().Trim();
    }
}
