using Analytics.Collector.Ingest;
using Microsoft.AspNetCore.Http.Features;

namespace Analytics.Collector.Hosting;

/// <summary>POST /v1/events: the one endpoint game clients send to.</summary>
public static class IngestEndpoint
{
    /// <summary>The header carrying a game build's ingest key.</summary>
    public const string KeyHeader = "X-Ingest-Key";

    /// <summary>Maps the endpoint.</summary>
    public static void Map(WebApplication app)
    {
        app.MapPost("/v1/events", HandleAsync).RequireRateLimiting(CollectorApp.FloodPolicy);
    }

    private static async Task<IResult> HandleAsync(HttpContext context, KeyChecker keys, CollectorOptions options, IngestService ingest, ILoggerFactory logs)
    {
        if (!keys.Matches(context.Request.Headers[KeyHeader].ToString()))
            return Error(StatusCodes.Status401Unauthorized, "missing or wrong ingest key");
        var type = context.Request.ContentType;
        if (type is not null && !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return Error(StatusCodes.Status400BadRequest, $"Content-Type must be application/json, not '{type}'");
        if (context.Request.ContentLength > options.MaxBodyBytes)
            return TooLarge(options);

        var body = await ReadCappedAsync(context, options.MaxBodyBytes);
        if (body is null) return TooLarge(options);
        try
        {
            var answer = await ingest.IngestAsync(body.Value, context.RequestAborted);
            return Results.Json(new
            {
                accepted = answer.Accepted,
                duplicates = answer.Duplicates,
                rejected = answer.Rejected.Select(r => new { index = r.Index, eventId = r.EventId, reason = r.Reason }),
                verdicts = answer.Verdicts.Select(Verdict),
            });
        }
        catch (BatchRejectedException e)
        {
            return Error(e.StatusCode, e.Message);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The client keeps the batch and retries on 5xx, so nothing is lost while the store is down.
            logs.CreateLogger("Analytics.Collector.Ingest").LogError(e, "Storing a batch failed");
            return Error(StatusCodes.Status503ServiceUnavailable, "the event store is unavailable; retry later");
        }
    }

    private static object Verdict(EventVerdict v) => v.Fate switch
    {
        EventFate.Accepted => new { index = v.Index, eventId = v.EventId, fate = "accepted" },
        EventFate.Duplicate => new { index = v.Index, eventId = v.EventId, fate = "duplicate" },
        _ => new { index = v.Index, eventId = v.EventId, fate = "rejected", reason = v.Reason },
    };

    private static IResult TooLarge(CollectorOptions options) =>
        Error(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {options.MaxBodyBytes} bytes");

    private static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    /// <summary>The body, or none when it is longer than the limit.</summary>
    private static async Task<ReadOnlyMemory<byte>?> ReadCappedAsync(HttpContext context, int limit)
    {
        var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false }) sizeFeature.MaxRequestBodySize = limit + 1L;
        var buffer = new MemoryStream(context.Request.ContentLength is > 0 and var n ? (int)n : 4096);
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                if (buffer.Length + read > limit) return null;
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }
        return new ReadOnlyMemory<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
