using System.Globalization;
using System.Text;

namespace Analytics.Collector.Report;

/// <summary>One table of the report as CSV (RFC 4180: a header line, commas, quoted fields, CRLF line ends).</summary>
public static class ReportCsv
{
    /// <summary>The tables a report has, by the names the page's links and the command's --csv use.</summary>
    public static readonly IReadOnlyList<string> Tables = ["steps", "days", "retention", "sessions", "revenue", "levels"];

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>The named table, or none for a name that is not one of <see cref="Tables"/>.</summary>
    public static string? Render(FunnelReport report, string table)
    {
        var rows = new List<IEnumerable<object?>>();
        switch (table)
        {
            case "steps":
                rows.Add(["step", "installs", "share_of_installs", "share_of_previous", "median_seconds_from_install", "drop_off"]);
                rows.Add(["installed", report.FirstRuns, report.FirstRuns > 0 ? 1.0 : 0.0, null, null, null]);
                rows.AddRange(report.Steps.Select(s => new object?[] { s.Step, s.Installs, s.ShareOfInstalls, s.ShareOfPrevious, s.MedianSecondsFromInstall, s.DropOff }));
                break;
            case "days":
                rows.Add(["day", "new_installs", "active_players", "events"]);
                rows.AddRange(report.Days.Select(d => new object?[] { d.Day, d.NewInstalls, d.ActivePlayers, d.Events }));
                break;
            case "retention":
                rows.Add(["install_day", "installs", "day1", "day7", "day30"]);
                rows.AddRange(report.Retention.Select(r => new object?[] { r.Day, r.Installs, r.Day1, r.Day7, r.Day30 }));
                break;
            case "sessions":
                rows.Add(["length", "sessions"]);
                rows.AddRange(report.Sessions.Buckets.Select(b => new object?[] { b.Label, b.Sessions }));
                rows.Add(["all", report.Sessions.Sessions]);
                rows.Add(["median_seconds", report.Sessions.MedianSeconds]);
                rows.Add(["mean_seconds", report.Sessions.MeanSeconds]);
                break;
            case "revenue":
                rows.Add(["currency", "purchases", "failed_purchases", "purchase_revenue", "ad_impressions", "ad_revenue"]);
                rows.AddRange(report.Revenue.Select(r => new object?[] { r.Currency, r.Purchases, r.FailedPurchases, r.PurchaseRevenue, r.AdImpressions, r.AdRevenue }));
                break;
            case "levels":
                rows.Add(["level", "starts", "completes", "fails", "installs_started"]);
                rows.AddRange(report.Levels.Select(l => new object?[] { l.Level, l.Starts, l.Completes, l.Fails, l.InstallsStarted }));
                break;
            default:
                return null;
        }
        var csv = new StringBuilder();
        foreach (var row in rows) csv.Append(string.Join(",", row.Select(Field))).Append("\r\n");
        return csv.ToString();
    }

    private static string Field(object? value) => value switch
    {
        null => "",
        string text => Text(text),
        DateOnly day => day.ToString("yyyy-MM-dd", C),
        double d => d.ToString("R", C),
        IFormattable number => number.ToString(null, C),
        _ => Text(value.ToString() ?? ""),
    };

    // Texts come from the events (a currency code); one that a spreadsheet would run as a formula is kept as text.
    private static string Text(string text)
    {
        if (text.Length > 0 && "=+-@\t\r".Contains(text[0])) text = "'" + text;
        return text.IndexOfAny([',', '"', '\r', '\n']) >= 0 ? "\"" + text.Replace("\"", "\"\"") + "\"" : text;
    }
}
