using System.Globalization;

namespace Analytics.Collector.Hosting;

/// <summary>
/// Guards the report's ways in: an address that presented too many wrong read keys or tokens gets 429 with
/// Retry-After until its window has passed. Only attempts that present something count (a key header, the
/// sign-in form, a link token), so opening the sign-in page is never held against anyone.
/// </summary>
public sealed class ReadAttemptFilter(FailedAttempts attempts) : IEndpointFilter
{
    /// <inheritdoc />
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        if (attempts.IsBlocked(address, out var wait))
        {
            var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
            http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            return Results.Json(new { error = $"too many failed attempts; retry after {seconds} s" }, statusCode: StatusCodes.Status429TooManyRequests);
        }
        var result = await next(context);
        if (result is IStatusCodeHttpResult { StatusCode: StatusCodes.Status401Unauthorized } && Presented(http.Request))
            attempts.Fail(address);
        return result;
    }

    private static bool Presented(HttpRequest request) =>
        request.Headers.ContainsKey(ReportEndpoints.KeyHeader) || request.HasFormContentType || request.Query.ContainsKey("token");
}
