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
        app.MapGet("/report", PageAsync);
        app.MapGet("/report.json", JsonAsync);
        app.MapPost("/report/login", SignInAsync).RequireRateLimiting(CollectorApp.FloodPolicy);
        app.MapPost("/report/link", OpenLink).RequireRateLimiting(CollectorApp.FloodPolicy);
        app.MapGet("/report/open", RedeemLink).RequireRateLimiting(CollectorApp.FloodPolicy);
    }

    private static async Task<IResult> PageAsync(HttpContext context, ReadKeyChecker readKey, ReadSessions sessions, IEventStore store)
    {
        if (!readKey.IsConfigured) return SwitchedOff();
        if (!IsSignedIn(context, readKey, sessions))
            return Results.Content(ReportPage.SignIn(null), "text/html; charset=utf-8", statusCode: StatusCodes.Status401Unauthorized);
        var q = context.Request.Query;
        var filter = ReportFilterParser.TryParse(q["version"], q["from"], q["to"], q["platform"], q["os"], out var error);
        if (filter is null)
            return Results.Content(ReportPage.Message("Bad filter", error!), "text/html; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
        var report = await store.ReadFunnelAsync(filter, context.RequestAborted);
        return Results.Content(ReportPage.Render(report), "text/html; charset=utf-8");
    }

    private static async Task<IResult> JsonAsync(HttpContext context, ReadKeyChecker readKey, ReadSessions sessions, IEventStore store)
    {
        if (!readKey.IsConfigured) return SwitchedOff();
        if (!IsSignedIn(context, readKey, sessions)) return Results.Json(new { error = "missing or wrong read key" }, statusCode: StatusCodes.Status401Unauthorized);
        var q = context.Request.Query;
        var filter = ReportFilterParser.TryParse(q["version"], q["from"], q["to"], q["platform"], q["os"], out var error);
        if (filter is null) return Results.Json(new { error }, statusCode: StatusCodes.Status400BadRequest);
        return Results.Json(await store.ReadFunnelAsync(filter, context.RequestAborted));
    }

    private static async Task<IResult> SignInAsync(HttpContext context, ReadKeyChecker readKey, ReadSessions sessions)
    {
        if (!readKey.IsConfigured) return SwitchedOff();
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
        if (!readKey.Matches(context.Request.Headers[KeyHeader].ToString()))
            return Results.Json(new { error = "missing or wrong read key" }, statusCode: StatusCodes.Status401Unauthorized);
        return Results.Json(new { path = "/report/open?token=" + sessions.OpenLink() });
    }

    private static IResult RedeemLink(HttpContext context, ReadKeyChecker readKey, ReadSessions sessions)
    {
        if (!readKey.IsConfigured) return SwitchedOff();
        if (!sessions.RedeemLink(context.Request.Query["token"]))
            return Results.Content(ReportPage.SignIn("This link has expired or was used already."), "text/html; charset=utf-8", statusCode: StatusCodes.Status401Unauthorized);
        return StartSession(context, sessions);
    }

    private static IResult StartSession(HttpContext context, ReadSessions sessions)
    {
        context.Response.Cookies.Append(SessionCookie, sessions.OpenSession(), new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = "/report",
        });
        return Results.Redirect("/report", permanent: false, preserveMethod: false);
    }

    private static bool IsSignedIn(HttpContext context, ReadKeyChecker readKey, ReadSessions sessions) =>
        sessions.IsSession(context.Request.Cookies[SessionCookie]) ||
        (context.Request.Headers.ContainsKey(KeyHeader) && readKey.Matches(context.Request.Headers[KeyHeader].ToString()));

    private static IResult SwitchedOff() => Results.Json(
        new { error = "the report is switched off: no read key is configured (set Collector:ReadKey)" },
        statusCode: StatusCodes.Status503ServiceUnavailable);
}
