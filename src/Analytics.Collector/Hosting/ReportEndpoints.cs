/*
 * Serves the funnel report as a page, JSON or CSV, and hands out the credentials that open it. Map
 * puts the routes behind ReadAttemptFilter, which inspects the result a handler returns: a 401 for
 * a request that presented a key, form or token counts against the client address, so a refusal
 * has to travel in that result. The three views check that a read key is configured, then the
 * caller, then the filters, before they query the store. SignInAsync and RedeemLink both end in
 * StartSession, whose cookie IsSignedIn accepts in place of the key.
 */
using Analytics.Collector.Report;
using Analytics.Collector.Storage;

namespace Analytics.Collector.Hosting;

/// <summary>The report page, its JSON and the ways in: the sign-in form, a session cookie, the read-key header or a one-time link.</summary>
public static class ReportEndpoints
{
    /// <summary>The header carrying the read key (for tools).</summary>
    public const string KeyHeader = "X-Read-Key";

    /// <summary>The cookie holding a signed-in browser's session token.</summary>
    public const string SessionCookie = "nursery_report";

    /// <summary>Maps the report endpoints.</summary>
    public static void Map(WebApplication app)
    {
        // Every way in counts wrong keys and tokens per client address.
        var routes = app.MapGroup("").AddEndpointFilter<ReadAttemptFilter>();
        routes.MapGet("/report", PageAsync);
        routes.MapGet("/report.json", JsonAsync);
        routes.MapGet("/report.csv", CsvAsync);
        routes.MapPost("/report/login", SignInAsync).RequireRateLimiting(CollectorApp.FloodPolicy);
        routes.MapPost("/report/link", OpenLink).RequireRateLimiting(CollectorApp.FloodPolicy);
        routes.MapGet("/report/open", RedeemLink).RequireRateLimiting(CollectorApp.FloodPolicy);
    }

    private static async Task<IResult> PageAsync(HttpContext context, ReadKeyChecker readKey, ReadSessions sessions, IEventStore store)
    {
        // Configuration comes before sign-in: without a read key no key could match, and the 503
        // says what to set where a 401 would ask for a key that does not exist.
        if (!readKey.IsConfigured) return SwitchedOff();
        if (!IsSignedIn(context, readKey, sessions))
            return Results.Content(ReportPage.SignIn(null), "text/html; charset=utf-8", statusCode: StatusCodes.Status401Unauthorized);
        var filters = Filters(context.Request.Query, out var error);
        if (filters is null)
            return Results.Content(ReportPage.Message("Bad filter", error!), "text/html; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
        var reports = await store.ReadFunnelsAsync(filters, context.RequestAborted);
        return Results.Content(ReportPage.Render(reports), "text/html; charset=utf-8");
    }

    private static async Task<IResult> JsonAsync(HttpContext context, ReadKeyChecker readKey, ReadSessions sessions, IEventStore store)
    {
        if (!readKey.IsConfigured) return SwitchedOff();
        if (!IsSignedIn(context, readKey, sessions)) return Results.Json(new { error = "missing or wrong read key" }, statusCode: StatusCodes.Status401Unauthorized);
        var filters = Filters(context.Request.Query, out var error);
        if (filters is null) return Results.Json(new { error }, statusCode: StatusCodes.Status400BadRequest);
        var reports = await store.ReadFunnelsAsync(filters, context.RequestAborted);
        // The shape follows the number of reports: a bare object for one, an array when 'compare'
        // added a second. Readers of the JSON have to expect both.
        return reports.Count > 1 ? Results.Json(reports) : Results.Json(reports[0]);
    }

    private static async Task<IResult> CsvAsync(HttpContext context, ReadKeyChecker readKey, ReadSessions sessions, IEventStore store)
    {
        if (!readKey.IsConfigured) return SwitchedOff();
        if (!IsSignedIn(context, readKey, sessions)) return Results.Json(new { error = "missing or wrong read key" }, statusCode: StatusCodes.Status401Unauthorized);
        var table = context.Request.Query["table"].ToString();
        // Checked before use: the name goes into the download's file name, and the null-forgiving
        // Render call below relies on a known table.
        if (!ReportCsv.Tables.Contains(table))
            return Results.Json(new { error = $"'table' must be one of: {string.Join(", ", ReportCsv.Tables)}" }, statusCode: StatusCodes.Status400BadRequest);
        var filters = Filters(context.Request.Query, out var error);
        if (filters is null) return Results.Json(new { error }, statusCode: StatusCodes.Status400BadRequest);
        if (filters.Count > 1) return Results.Json(new { error = "a CSV table is one version's; leave out 'compare'" }, statusCode: StatusCodes.Status400BadRequest);
        var report = await store.ReadFunnelAsync(filters[0], context.RequestAborted);
        context.Response.Headers.ContentDisposition = $"attachment; filename=\"nursery-{table}.csv\"";
        return Results.Text(ReportCsv.Render(report, table)!, "text/csv; charset=utf-8");
    }

    /// <summary>The filter of the query, and a second one for the compared version when 'compare' names one.</summary>
    private static List<ReportFilter>? Filters(IQueryCollection q, out string? error)
    {
        var filter = ReportFilterParser.TryParse(q["version"], q["from"], q["to"], q["platform"], q["os"], out error);
        if (filter is null) return null;
        var compare = q["compare"].ToString();
        if (string.IsNullOrWhiteSpace(compare)) return [filter];
        // This parse only checks the version text; its filter is dropped. The second filter is
        // derived from the first, so version=1.2&compare=1.3 yields the query's own filter and one
        // made from it for 1.3.
        if (ReportFilterParser.TryParse(compare, null, null, out var compareError) is null)
        {
            error = compareError!.Replace("game version", "compared version");
            return null;
        }
        return [filter, filter.ForVersion(compare.Trim())];
    }

    private static async Task<IResult> SignInAsync(HttpContext context, ReadKeyChecker readKey, ReadSessions sessions)
    {
        if (!readKey.IsConfigured) return SwitchedOff();
        // ReadFormAsync throws on a body that is not a form, so that case is answered first. Its
        // 400 is not counted as a failed attempt, unlike the 401 below.
        if (!context.Request.HasFormContentType)
            return Results.Content(ReportPage.SignIn("Send the read key from the form."), "text/html; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        if (!readKey.Matches(form["key"].ToString()))
            return Results.Content(ReportPage.SignIn("Wrong read key."), "text/html; charset=utf-8", statusCode: StatusCodes.Status401Unauthorized);
        return StartSession(context, sessions);
    }

    private static IResult OpenLink(HttpContext context, ReadKeyChecker readKey, ReadSessions sessions)
    {
        if (!readKey.IsConfigured) return SwitchedOff();
        // Only the key header opens a link; the session cookie is not looked at, so a signed-in
        // browser cannot issue links with it.
        if (!readKey.Matches(context.Request.Headers[KeyHeader].ToString()))
            return Results.Json(new { error = "missing or wrong read key" }, statusCode: StatusCodes.Status401Unauthorized);
        return Results.Json(new { path = "/report/open?token=" + sessions.OpenLink() });
    }

    private static IResult RedeemLink(HttpContext context, ReadKeyChecker readKey, ReadSessions sessions)
    {
        if (!readKey.IsConfigured) return SwitchedOff();
        // Redeeming removes the token even when it has expired, so a second visit with the same
        // link ends here.
        if (!sessions.RedeemLink(context.Request.Query["token"]))
            return Results.Content(ReportPage.SignIn("This link has expired or was used already."), "text/html; charset=utf-8", statusCode: StatusCodes.Status401Unauthorized);
        // The link may carry the page's filters; only those names go on, re-encoded, to the page's own path.
        var forwarded = FilterNames.Where(n => !string.IsNullOrEmpty(context.Request.Query[n]))
            .Select(n => n + "=" + Uri.EscapeDataString(context.Request.Query[n].ToString())).ToList();
        return StartSession(context, sessions, forwarded.Count == 0 ? "/report" : "/report?" + string.Join("&", forwarded));
    }

    /// <summary>
    /// The names that may travel through a link. The token is not among them and stays out of the
    /// redirect: token=T&amp;version=1.2&amp;os=a%26b goes on as /report?version=1.2&amp;os=a%26b,
    /// the escaping keeping the &amp; inside its value.
    /// </summary>
    private static readonly string[] FilterNames = ["version", "compare", "platform", "os", "from", "to"];

    private static IResult StartSession(HttpContext context, ReadSessions sessions, string then = "/report")
    {
        // Secure follows the scheme of the request, so a sign-in over plain HTTP gets a cookie the
        // browser can send back. HttpOnly keeps page scripts from reading the token.
        context.Response.Cookies.Append(SessionCookie, sessions.OpenSession(), new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = "/report",
        });
        // With both flags false this is a 302, which browsers follow with GET, so the sign-in form
        // is not posted again.
        return Results.Redirect(then, permanent: false, preserveMethod: false);
    }

    /// <summary>
    /// A live session is enough, and the key header is then not compared. A missing cookie reads as
    /// null, which IsSession refuses.
    /// </summary>
    private static bool IsSignedIn(HttpContext context, ReadKeyChecker readKey, ReadSessions sessions) =>
        sessions.IsSession(context.Request.Cookies[SessionCookie]) ||
        (context.Request.Headers.ContainsKey(KeyHeader) && readKey.Matches(context.Request.Headers[KeyHeader].ToString()));

    private static IResult SwitchedOff() => Results.Json(
        new { error = "the report is switched off: no read key is configured (set Collector:ReadKey)" },
        statusCode: StatusCodes.Status503ServiceUnavailable);
}
