/*
 * Builds the HTML of the report as one string: a filter form, links to the CSV tables, and a
 * section of figures for each report handed in. The overload for a single report wraps it in a
 * list, so both take the same path through Section, which draws on FunnelChart, DailyChart and
 * ReportText for charts, percentages and durations. The sign-in and message pages are built
 * separately and share only the style sheet and the encoder. Nothing is kept between calls. Free
 * text has to pass through E before it is appended, because the builder writes markup exactly as
 * given.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Analytics.Collector.Report;

/// <summary>The HTML of the report page and of its sign-in form.</summary>
public static class ReportPage
{
    /// <summary>
    /// Given to the interpolated appends so that the machine's culture cannot change the output: N0
    /// writes 1234567 as 1,234,567 everywhere.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// A raw string without interpolation, so the CSS braces need no doubling; Message can still
    /// insert it, since an inserted value is not scanned for braces. The class names here must
    /// match those written by the methods below.
    /// </summary>
    private const string Style = """
        <style>
        body{font-family:sans-serif;margin:20px;color:#222;background:#fafafa;font-size:14px}
        h1{margin:0 0 10px}h2{margin:22px 0 6px;font-size:17px}h3{margin:0 0 6px}
        table{border-collapse:collapse;margin:6px 0 12px}
        th,td{border:1px solid #ccc;padding:3px 8px;text-align:right}
        th{background:#eee}
        td:first-child,th:first-child{text-align:left}
        form.filter input{margin-right:10px;width:110px}
        .error{color:#b00}
        .versions{display:flex;gap:24px;align-items:flex-start}
        .versions>section{flex:1;min-width:0;background:#fff;border:1px solid #ddd;padding:10px}
        .figures span{display:inline-block;margin-right:18px}
        .csv a{margin-right:10px}
        </style>
        """;

    /// <summary>The page with the filter form and every section of the report.</summary>
    public static string Render(FunnelReport report) => Render([report]);

    /// <summary>The page with the filter form and the reports side by side (one per version when comparing).</summary>
    public static string Render(IReadOnlyList<FunnelReport> reports)
    {
        // The form and the CSV links are filled from the first report, so the list must hold at
        // least one. When comparing, the other reports are expected to differ from it only in game
        // version, as ReportFilter.ForVersion produces them.
        var f = reports[0].Filter;
        var compare = reports.Count > 1 ? reports[1].Filter.GameVersion : null;
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Nursery analytics</title>").Append(Style).Append("</head><body>");
        html.Append("<h1>Nursery analytics</h1>");
        // A GET form puts the filter in the address, so a shown report can be reloaded or
        // bookmarked. Fields left blank are sent as empty text, which ReportFilterParser reads as
        // no restriction.
        html.Append("<form class=\"filter\" method=\"get\" action=\"/report\">")
            .Append("Version <input name=\"version\" value=\"").Append(E(f.GameVersion ?? "")).Append("\">")
            .Append("against <input name=\"compare\" value=\"").Append(E(compare ?? "")).Append("\">")
            .Append("Platform <input name=\"platform\" value=\"").Append(E(f.Platform ?? "")).Append("\">")
            .Append("OS <input name=\"os\" value=\"").Append(E(f.Os ?? "")).Append("\">")
            .Append("From <input name=\"from\" type=\"date\" value=\"").Append(E(Day(f.From))).Append("\">")
            .Append("To <input name=\"to\" type=\"date\" value=\"").Append(E(Day(f.To))).Append("\">")
            .Append("<button type=\"submit\">Show</button></form>");
        html.Append("<p class=\"csv\">CSV: ");
        // The links carry the first report's filter only, so a comparison offers CSV for its first
        // version. Query escapes values for the URL, then E escapes the finished query for the
        // attribute, turning each & between parts into an entity that the browser turns back.
        foreach (var table in ReportCsv.Tables)
            html.Append("<a href=\"/report.csv?").Append(E(Query(f, table))).Append("\">").Append(E(table)).Append("</a>");
        html.Append("</p>");
        // Charts are drawn narrower when sections stand side by side in the flex row.
        var width = reports.Count > 1 ? 560 : 760;
        html.Append(reports.Count > 1 ? "<div class=\"versions\">" : "<div>");
        foreach (var report in reports) Section(html, report, width, reports.Count > 1);
        html.Append("</div></body></html>");
        return html.ToString();
    }

    /// <summary>
    /// Appends one report's tables and charts to the shared builder. The heading naming the version
    /// is written only when several reports need telling apart.
    /// </summary>
    private static void Section(StringBuilder html, FunnelReport report, int width, bool titled)
    {
        html.Append("<section>");
        if (titled) html.Append("<h3>Version ").Append(E(report.Filter.GameVersion ?? "(all)")).Append("</h3>");
        var s = report.Sessions;
        html.Append(C, $"<p class=\"figures\" id=\"totals\"><span>{report.Installs:N0} installs, {report.Events:N0} events.</span><span>{report.FirstRuns:N0} first runs</span>")
            .Append(C, $"<span>{s.Sessions:N0} sessions, median {E(ReportText.Duration(s.MedianSeconds))}</span></p>");

        html.Append("<h2>Funnel from install</h2>").Append(FunnelChart.Svg(report, width));
        html.Append("<table class=\"steps\"><tr><th>Step</th><th>Installs</th><th>Of installs</th><th>From previous</th><th>Median from install</th><th>Drop-off</th></tr>");
        // The baseline row counts first runs, not all installs with events. Its share is 100.0%,
        // or 0.0% when there are no first runs, and the remaining cells stay empty because no step
        // comes before it.
        html.Append(C, $"<tr><td>Installed</td><td>{report.FirstRuns:N0}</td><td>{ReportText.Percent(report.FirstRuns > 0 ? 1 : 0, 1)}</td><td></td><td></td><td></td></tr>");
        foreach (var r in report.Steps)
            html.Append(C, $"<tr><td>Step {r.Step}</td><td>{r.Installs:N0}</td><td>{ReportText.Percent(r.ShareOfInstalls, 1)}</td><td>{ReportText.Percent(r.ShareOfPrevious, 1)}</td><td>{E(ReportText.Duration(r.MedianSecondsFromInstall))}</td><td>{r.DropOff:N0}</td></tr>");
        html.Append("</table>");

        html.Append("<h2>New installs and active players per day</h2>").Append(DailyChart.Svg(report, width));

        html.Append("<h2>Retention by install day</h2><table class=\"retention\"><tr><th>Install day</th><th>Installs</th><th>Day 1</th><th>Day 7</th><th>Day 30</th></tr>");
        foreach (var r in report.Retention)
            html.Append(C, $"<tr><td>{r.Day:yyyy-MM-dd}</td><td>{r.Installs:N0}</td>{Retained(r.Day1, r.Installs)}{Retained(r.Day7, r.Installs)}{Retained(r.Day30, r.Installs)}</tr>");
        html.Append("</table>");

        html.Append("<h2>Session length</h2><table class=\"sessions\"><tr><th>Length</th><th>Sessions</th></tr>");
        foreach (var b in s.Buckets) html.Append(C, $"<tr><td>{E(b.Label)}</td><td>{b.Sessions:N0}</td></tr>");
        // The last row puts a duration under the Sessions heading, unlike the bucket rows above
        // it, which hold counts.
        html.Append(C, $"<tr><td>mean</td><td>{E(ReportText.Duration(s.MeanSeconds))}</td></tr></table>");

        var a = report.Ads;
        html.Append("<h2>Ads and revenue</h2><table class=\"ads\"><tr><th>Ads</th><th>Shown</th><th>Closed / completed</th></tr>")
            .Append(C, $"<tr><td>Interstitial</td><td>{a.InterstitialsShown:N0}</td><td>{a.InterstitialsClosed:N0}</td></tr>")
            .Append(C, $"<tr><td>Rewarded video</td><td>{a.RewardedShown:N0}</td><td>{a.RewardedCompleted:N0}</td></tr></table>");
        html.Append("<table class=\"revenue\"><tr><th>Currency</th><th>Purchases</th><th>Failed</th><th>Purchase revenue</th><th>Ad impressions</th><th>Ad revenue</th></tr>");
        // Amounts in different currencies are never added together; each has its own row, and an
        // empty currency code is shown as (none) so the row keeps a visible label.
        foreach (var r in report.Revenue)
            html.Append(C, $"<tr><td>{E(r.Currency == "" ? "(none)" : r.Currency)}</td><td>{r.Purchases:N0}</td><td>{r.FailedPurchases:N0}</td><td>{r.PurchaseRevenue:N2}</td><td>{r.AdImpressions:N0}</td><td>{r.AdRevenue:N2}</td></tr>");
        if (report.Revenue.Count == 0) html.Append("<tr><td colspan=\"6\">No purchases or ads.</td></tr>");
        html.Append("</table>");

        html.Append("<h2>Levels</h2><table class=\"levels\"><tr><th>Level</th><th>Starts</th><th>Completes</th><th>Fails</th><th>Installs started</th></tr>");
        foreach (var l in report.Levels)
            html.Append(C, $"<tr><td>Level {l.Level}</td><td>{l.Starts:N0}</td><td>{l.Completes:N0}</td><td>{l.Fails:N0}</td><td>{l.InstallsStarted:N0}</td></tr>");
        html.Append("</table></section>");
    }

    /// <summary>
    /// Makes one retention cell, shaded darker the more installs came back. With 25 of 100
    /// retained, the share is 0.25, 45 times that is cut to 11, and the cell reads 25.0% (25) at
    /// lightness 86%.
    /// </summary>
    private static string Retained(long? retained, long installs)
    {
        // None means the day has not come yet and shows a dash, whereas a real zero goes on to
        // show 0.0% (0).
        if (retained is not { } n) return "<td class=\"open\">-</td>";
        var share = installs == 0 ? 0 : (double)n / installs;
        // Lightness runs from 97 for nobody to 52 for everybody, which keeps dark text readable on
        // the cell.
        var light = 97 - (int)(share * 45);
        return string.Create(C, $"<td style=\"background:hsl(140,55%,{light}%)\">{ReportText.Percent(share, 1)} ({n:N0})</td>");
    }

    /// <summary>
    /// Writes the filter as the query of a CSV link, leaving out parts that are not set. The result
    /// is escaped for a URL but not for HTML, which is left to the caller.
    /// </summary>
    private static string Query(ReportFilter f, string table)
    {
        // The table name goes in unescaped, which holds as long as the names in ReportCsv.Tables
        // are plain lowercase words.
        var parts = new List<string> { "table=" + table };
        if (f.GameVersion is not null) parts.Add("version=" + Uri.EscapeDataString(f.GameVersion));
        if (f.Platform is not null) parts.Add("platform=" + Uri.EscapeDataString(f.Platform));
        if (f.Os is not null) parts.Add("os=" + Uri.EscapeDataString(f.Os));
        if (f.From is not null) parts.Add("from=" + Day(f.From));
        if (f.To is not null) parts.Add("to=" + Day(f.To));
        return string.Join("&", parts);
    }

    /// <summary>The sign-in form asking for the read key, with an optional message.</summary>
    public static string SignIn(string? message)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Nursery report: sign in</title>").Append(Style).Append("</head><body>");
        html.Append("<h1>Nursery analytics</h1>");
        // The message is optional, so the first visit can show the form without an error line.
        if (message is not null) html.Append("<p class=\"error\">").Append(E(message)).Append("</p>");
        html.Append("<form method=\"post\" action=\"/report/login\">Read key <input name=\"key\" type=\"password\" autocomplete=\"off\"> <button type=\"submit\">Open</button></form>");
        html.Append("</body></html>");
        return html.ToString();
    }

    /// <summary>A plain page carrying one message.</summary>
    public static string Message(string title, string message) =>
        $"<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>{E(title)}</title>{Style}</head><body><h1>{E(title)}</h1><p class=\"error\">{E(message)}</p></body></html>";

    /// <summary>
    /// Date inputs accept only the yyyy-MM-dd form as their value, and empty text leaves them
    /// blank. The same form contains nothing that needs escaping in a URL.
    /// </summary>
    private static string Day(DateOnly? d) => d?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// Encodes for element text and for double-quoted attribute values. It does not take null, so
    /// callers replace a missing value first.
    /// </summary>
    private static string E(string text) => HtmlEncoder.Default.Encode(text);
}
