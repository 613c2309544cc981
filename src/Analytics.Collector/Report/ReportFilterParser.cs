using System.Globalization;

namespace Analytics.Collector.Report;

/// <summary>Reads a report filter from text (command-line options or the page's query).</summary>
public static class ReportFilterParser
{
    /// <summary>The first day a filter may name: event times are milliseconds since 1970.</summary>
    public static readonly DateOnly FirstDay = new(1970, 1, 1);

    /// <summary>The last day a filter may name: ClickHouse's Date and DateTime end early in 2106.</summary>
    public static readonly DateOnly LastDay = new(2105, 12, 31);

    /// <summary>Builds the filter; on failure returns none and says why.</summary>
    public static ReportFilter? TryParse(string? version, string? from, string? to, out string? error) =>
        TryParse(version, from, to, null, null, out error);

    /// <summary>Builds the filter with platform and OS; on failure returns none and says why.</summary>
    public static ReportFilter? TryParse(string? version, string? from, string? to, string? platform, string? os, out string? error)
    {
        error = null;
        if (!TryText(version, "game version", out version, out error)) return null;
        if (!TryText(platform, "platform", out platform, out error)) return null;
        if (!TryText(os, "OS", out os, out error)) return null;
        if (!TryDay(from, "from", out var fromDay, out error)) return null;
        if (!TryDay(to, "to", out var toDay, out error)) return null;
        if (fromDay is not null && toDay is not null && toDay < fromDay) { error = "'to' comes before 'from'"; return null; }
        return new ReportFilter(version, fromDay, toDay, platform, os);
    }

    private static bool TryText(string? text, string what, out string? value, out string? error)
    {
        error = null;
        value = string.IsNullOrWhiteSpace(text) ? null : text.Trim();
        if (value is not null && (value.Length > 64 || value.Any(char.IsControl) || !IsWellFormed(value)))
        {
            error = $"the {what} must be text of 1 to 64 characters";
            return false;
        }
        return true;
    }

    private static bool TryDay(string? text, string what, out DateOnly? day, out string? error)
    {
        day = null;
        error = null;
        if (string.IsNullOrWhiteSpace(text)) return true;
        if (!DateOnly.TryParseExact(text.Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
        {
            error = $"'{what}' must be a day written yyyy-MM-dd, not '{Shorten(text)}'";
            return false;
        }
        if (d < FirstDay || d > LastDay)
        {
            error = $"'{what}' must be a day from {FirstDay:yyyy-MM-dd} to {LastDay:yyyy-MM-dd}, not {d:yyyy-MM-dd}";
            return false;
        }
        day = d;
        return true;
    }

    private static string Shorten(string text) => text.Length <= 32 ? text : text[..32] + "...";

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }
}
