using System.Buffers;
using System.Text.Json;
using Analytics.Collector.Ingest;
using KiruGames.Analytics;
using Microsoft.AspNetCore.Http.Features;

namespace Analytics.Collector.Hosting;

/// <summary>POST /v1/events: the one endpoint game clients send to.</summary>
public static class IngestEndpoint
{
    // The answer's writer is kept per thread: an answer is written in one go, without awaiting.
    [ThreadStatic]
    private static Utf8JsonWriter? t_answer;

    private static readonly Action<ILogger, Exception?> s_storeFailed =
        LoggerMessage.Define(LogLevel.Error, new EventId(1, "StoreFailed"), "Storing a batch failed");

    /// <summary>The header carrying a game build's ingest key.</summary>
    public const string KeyHeader = IngestContract.KeyHeader;

    /// <summary>Maps the endpoint.</summary>
    public static void Map(WebApplication app)
    {
        app.MapPost("/" + IngestContract.EventsPath, HandleAsync).RequireRateLimiting(CollectorApp.FloodPolicy);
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

        var (body, length) = await ReadCappedAsync(context, options.MaxBodyBytes);
        if (body is null) return TooLarge(options);
        try
        {
            using var result = await ingest.IngestAsync(body.AsMemory(0, length), context.RequestAborted);
            // The answer is written straight into the response: one writer, no object per event.
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "application/json; charset=utf-8";
            var json = t_answer ??= new Utf8JsonWriter(context.Response.BodyWriter);
            json.Reset(context.Response.BodyWriter);
            result.WriteTo(json);
            json.Flush();
            json.Reset();
            await context.Response.BodyWriter.FlushAsync(context.RequestAborted);
            return Results.Empty;
        }
        catch (BatchRejectedException e)
        {
            return Error(e.StatusCode, e.Message);
        }
        catch (Exception e) when (!context.RequestAborted.IsCancellationRequested)
        {
            // The client keeps the batch and retries on 5xx, so nothing is lost while the store is down
            // (or too slow: a store request that timed out is an outage too, not a fault of the request).
            s_storeFailed(logs.CreateLogger("Analytics.Collector.Ingest"), e);
            return Error(StatusCodes.Status503ServiceUnavailable, "the event store is unavailable; retry later");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(body);
        }
    }

    private static IResult TooLarge(CollectorOptions options) =>
        Error(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {options.MaxBodyBytes} bytes");

    private static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    /// <summary>The body in a pooled array (give it back), or none when it is longer than the limit.</summary>
    private static async Task<(byte[]? Body, int Length)> ReadCappedAsync(HttpContext context, int limit)
    {
        var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false }) sizeFeature.MaxRequestBodySize = limit + 1L;
        var buffer = ArrayPool<byte>.Shared.Rent(context.Request.ContentLength is > 0 and var n ? (int)Math.Min(n, limit) + 1 : 16 * 1024);
        var length = 0;
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted)) > 0)
            {
                length += read;
                if (length > limit)
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                    return (null, 0);
                }
                if (length == buffer.Length)
                {
                    var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, limit + 1));
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            return (null, 0);
        }
        return (buffer, length);
    }
}
