/*
 * Turns three optional texts into a filter, or into none plus a message that names the bad value.
 * Blank text means no restriction, so empty form fields and omitted options behave alike.
 */
using System.Globalization;

namespace Analytics.Collector.Report;

/// <summary>Reads a report filter from text (command-line options or the page's query).</summary>
public static class ReportFilterParser
{
    /// <summary>Builds the filter; on failure returns none and says why.</summary>
    public static ReportFilter? TryParse(string? version, string? from, string? to, out string? error)
    {
        error = null;
        version = string.IsNullOrWhiteSpace(version) ? null : version.Trim();
        // The length is checked after trimming, so surrounding spaces do not count towards the 64.
        if (version is not null && (version.Length > 64 || version.Any(char.IsControl)))
        {
            error = "the game version must be text of 1 to 64 characters";
            return null;
        }
        if (!TryDay(from, out var fromDay)) { error = $"'from' must be a day written yyyy-MM-dd, not '{from}'"; return null; }
        if (!TryDay(to, out var toDay)) { error = $"'to' must be a day written yyyy-MM-dd, not '{to}'"; return null; }
        // Equal days pass and select that single day, because both ends are included.
        if (fromDay is not null && toDay is not null && toDay < fromDay) { error = "'to' comes before 'from'"; return null; }
        return new ReportFilter(version, fromDay, toDay);
    }

    /// <summary>
    /// False means unreadable text; blank text succeeds with a null day.
    /// </summary>
    private static bool TryDay(string? text, out DateOnly? day)
    {
        day = null;
        if (string.IsNullOrWhiteSpace(text)) return true;
        if (!DateOnly.TryParseExact(text.Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) return false;
        day = d;
        return true;
    }
}
