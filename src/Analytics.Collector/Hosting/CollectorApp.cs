/*
 * Turns configuration into a web application that is ready to run but not yet started. CreateAsync
 * checks the settings first, then creates the store, registers the services, builds the
 * application, opens the store and maps the endpoints. Unusable settings and a store that will not
 * open both surface as CollectorConfigurationException, so a caller has one type to report. One
 * StoreHealth instance is given to the store and registered as a service, which is how the health
 * endpoint sees the outcome of writes.
 */
using System.Threading.RateLimiting;
using Analytics.Collector.Ingest;
using Analytics.Collector.Storage;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Analytics.Collector.Hosting;

/// <summary>Builds the collector's web application from its settings.</summary>
public static class CollectorApp
{
    /// <summary>The rate-limit policy of the ingest and sign-in endpoints.</summary>
    public const string FloodPolicy = "flood";

    /// <summary>Builds the application and opens its store; throws <see cref="CollectorConfigurationException"/> on unusable settings.</summary>
    public static async Task<WebApplication> CreateAsync(string[] args, CancellationToken cancellation = default)
    {
        // The content root is the program's own directory, so settings files are found there
        // whatever the working directory is.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // A missing section yields the defaults, and the checks below then decide whether those
        // are usable.
        var options = builder.Configuration.GetSection(CollectorOptions.Section).Get<CollectorOptions>() ?? new CollectorOptions();
        var ingestKeys = options.AllIngestKeys();
        if (ingestKeys.Count == 0)
            throw new CollectorConfigurationException(
                "No ingest key is configured, so the collector will not take events. Set Collector:IngestKey " +
                "(for example the environment variable Collector__IngestKey, the option --Collector:IngestKey=..., " +
                "or `dotnet user-secrets set Collector:IngestKey ...` in src/Analytics.Collector).");
        // An empty read key skips this check.
        if (!string.IsNullOrEmpty(options.ReadKey) && ingestKeys.Contains(options.ReadKey))
            throw new CollectorConfigurationException("Collector:ReadKey must differ from every ingest key: game builds carry their ingest key.");
        if (options.MaxBodyBytes <= 0 || options.MaxEventsPerBatch <= 0 || options.RateLimit.Burst <= 0 || options.RateLimit.PerSecond <= 0)
            throw new CollectorConfigurationException("Collector:MaxBodyBytes, MaxEventsPerBatch, RateLimit:Burst and RateLimit:PerSecond must be positive.");
        if (options.ReadKeyFailures.MaxFailures <= 0 || options.ReadKeyFailures.WindowSeconds <= 0)
            throw new CollectorConfigurationException("Collector:ReadKeyFailures:MaxFailures and WindowSeconds must be positive.");

        var health = new StoreHealth(TimeProvider.System);
        GroupCommitStore store;
        try
        {
            // An InvalidOperationException thrown here is rethrown as a configuration error with
            // its message kept.
            store = new GroupCommitStore(EventStoreFactory.Create(options), EventStoreFactory.Writers(options), health: health);
        }
        catch (InvalidOperationException e)
        {
            throw new CollectorConfigurationException(e.Message);
        }

        // Kestrel's limit is one byte above the configured one: with 1,000, a body of 1,001 bytes
        // still gets through to the application and 1,002 is refused by the server. The 1L makes
        // the sum a long, which the limit property takes.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxBodyBytes + 1L);
        builder.Services.Configure<KestrelServerOptions>(k => k.AddServerHeader = false);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<IEventStore>(store);
        builder.Services.AddSingleton(new KeyChecker(ingestKeys));
        // Without a read key the checker gets an empty list, not a list holding an empty string.
        // The wrapper type keeps it apart from the ingest KeyChecker when services are resolved.
        builder.Services.AddSingleton(new ReadKeyChecker(new KeyChecker(string.IsNullOrEmpty(options.ReadKey) ? [] : [options.ReadKey])));
        builder.Services.AddSingleton(new BatchParser(options));
        builder.Services.AddSingleton<IngestService>();
        builder.Services.AddSingleton<ReadSessions>();
        builder.Services.AddSingleton(health);
        builder.Services.AddSingleton(new FailedAttempts(options.ReadKeyFailures, TimeProvider.System));
        builder.Services.AddRateLimiter(limiter =>
        {
            // Each remote address has its own token bucket, and requests without an address share
            // the one named unknown. With Burst 20 and PerSecond 5, twenty requests pass at once
            // and then five more each second; a queue limit of 0 refuses the rest immediately
            // instead of holding them.
            limiter.AddPolicy(FloodPolicy, context => RateLimitPartition.GetTokenBucketLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = options.RateLimit.Burst,
                    TokensPerPeriod = options.RateLimit.PerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
            limiter.OnRejected = async (context, token) =>
            {
                // Rounds up to whole seconds and never below 1, so a client is not told to return
                // too early: 0.2 s becomes 1 and 2.1 s becomes 3. Without metadata the answer is
                // 1.
                var seconds = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 1;
                context.HttpContext.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                context.HttpContext.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                await context.HttpContext.Response.WriteAsJsonAsync(new { error = $"too many requests; retry after {seconds} s" }, token);
            };
        });

        var app = builder.Build();
        // The store is opened before any endpoint is mapped, so no request can reach it half
        // ready. On failure the application is disposed here, because the caller never receives
        // it.
        try
        {
            await store.InitializeAsync(cancellation);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            await app.DisposeAsync();
            throw new CollectorConfigurationException($"The {options.Store} store could not be opened: {e.Message}");
        }
        // Adds the limiter to the pipeline; FloodPolicy applies only to endpoints that ask for it
        // by name, and the health route does not.
        app.UseRateLimiter();
        app.MapGet("/healthz", Health);
        IngestEndpoint.Map(app);
        ReportEndpoints.Map(app);
        return app;
    }

    // No key is needed here, so the answer names only the times; the reason of a failure is in the log.
    private static IResult Health(StoreHealth health)
    {
        // The discarded fourth value is the one withheld from the answer. A failing store gives
        // 503, so a probe can judge by the status code without reading the body.
        var (failing, lastWrite, lastFailure, _) = health.Read();
        return Results.Json(
            new { status = failing ? "failing" : "ok", lastWriteUtc = lastWrite, lastFailureUtc = lastFailure },
            statusCode: failing ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status200OK);
    }
}
