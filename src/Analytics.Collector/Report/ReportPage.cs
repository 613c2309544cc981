using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Analytics.Collector.Report;

/// <summary>The HTML of the report page and of its sign-in form.</summary>
public static class ReportPage
{
    private const string Style = """
        <style>
        body{font-family:sans-serif;margin:24px;color:#222;background:#fafafa}
        table{border-collapse:collapse;margin:12px 0 28px}
        th,td{border:1px solid #ccc;padding:4px 10px;text-align:right}
        th{background:#eee}
        td:first-child,th:first-child{text-align:left}
        form.filter input{margin-right:12px}
        .error{color:#b00}
        </style>
        """;

    /// <summary>The page with the filter form, the funnel chart and both tables.</summary>
    public static string Render(FunnelReport report)
    {
        var f = report.Filter;
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Nursery progression funnel</title>").Append(Style).Append("</head><body>");
        html.Append("<h1>Progression funnel</h1>");
        html.Append("<form class=\"filter\" method=\"get\" action=\"/report\">")
            .Append("Game version <input name=\"version\" value=\"").Append(E(f.GameVersion ?? "")).Append("\">")
            .Append("From <input name=\"from\" type=\"date\" value=\"").Append(E(Day(f.From))).Append("\">")
            .Append("To <input name=\"to\" type=\"date\" value=\"").Append(E(Day(f.To))).Append("\">")
            .Append("<button type=\"submit\">Show</button></form>");
        html.Append(CultureInfo.InvariantCulture, $"<p id=\"totals\">{report.Installs:N0} installs, {report.Events:N0} events.</p>");
        html.Append(FunnelChart.Svg(report));
        html.Append("<h2>Steps</h2><table id=\"steps\"><tr><th>Step</th><th>Installs reached</th><th>Share of first step</th><th>Median time from install</th><th>Drop-off</th></tr>");
        foreach (var s in report.Steps)
            html.Append(CultureInfo.InvariantCulture, $"<tr><td>Step {s.Step}</td><td>{s.Installs:N0}</td><td>{ReportText.Percent(s.ShareOfInstalls, 1)}</td><td>{E(ReportText.Duration(s.MedianSecondsFromInstall))}</td><td>{s.DropOff:N0}</td></tr>");
        html.Append("</table>");
        html.Append("<h2>Levels</h2><table id=\"levels\"><tr><th>Level</th><th>Starts</th><th>Completes</th><th>Fails</th><th>Installs started</th></tr>");
        foreach (var l in report.Levels)
            html.Append(CultureInfo.InvariantCulture, $"<tr><td>Level {l.Level}</td><td>{l.Starts:N0}</td><td>{l.Completes:N0}</td><td>{l.Fails:N0}</td><td>{l.InstallsStarted:N0}</td></tr>");
        html.Append("</table></body></html>");
        return html.ToString();
    }

    /// <summary>The sign-in form asking for the read key, with an optional message.</summary>
    public static string SignIn(string? message)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Nursery report: sign in</title>").Append(Style).Append("</head><body>");
        html.Append("<h1>Progression funnel</h1>");
        if (message is not null) html.Append("<p class=\"error\">").Append(E(message)).Append("</p>");
        html.Append("<form method=\"post\" action=\"/report/login\">Read key <input name=\"key\" type=\"password\" autocomplete=\"off\"> <button type=\"submit\">Open</button></form>");
        html.Append("</body></html>");
        return html.ToString();
    }

    /// <summary>A plain page carrying one message.</summary>
    public static string Message(string title, string message) =>
        $"<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>{E(title)}</title>{Style}</head><body><h1>{E(title)}</h1><p class=\"error\">{E(message)}</p></body></html>";

    private static string Day(DateOnly? d) => d?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) ?? "";

    private static string E(string text) => HtmlEncoder.Default.Encode(text);
}
