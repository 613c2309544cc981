/*
 * Hosts the whole collector inside the test process and talks to it over real HTTP. StartAsync
 * builds the options, starts the app and reads the bound address, and only then calls the private
 * constructor, so an instance is always a running server. PostAsync returns the raw response for
 * tests of refusals, while SendAsync insists on success and checks that the answer agrees with
 * itself. Disposal stops the app and removes its temp folder.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Analytics.Collector.Hosting;
using Analytics.Collector.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Analytics.Collector.Tests;

/// <summary>The real collector listening on a free loopback port, with its own store in a temp folder.</summary>
public sealed class CollectorServer : IAsyncDisposable
{
    public const string IngestKey = "test-ingest-key-0123456789";
    public const string ReadKey = "test-read-key-9876543210";

    /// <summary>How the collector's answers are read.</summary>
    public static readonly JsonSerializerOptions AnswerJson = new(JsonSerializerDefaults.Web);

    private readonly WebApplication _app;
    private readonly string _folder;

    /// <summary>
    /// The app must already be started, because its address is known only then. Store comes from
    /// the app's own container, so tests read through the store the collector registered.
    /// </summary>
    private CollectorServer(WebApplication app, string folder, Uri address)
    {
        _app = app;
        _folder = folder;
        Address = address;
        Client = new HttpClient { BaseAddress = address };
        Store = app.Services.GetRequiredService<IEventStore>();
    }

    public Uri Address { get; }
    public HttpClient Client { get; }
    public IEventStore Store { get; }

    /// <summary>The embedded store's file (unused when the settings name ClickHouse).</summary>
    public string SqlitePath => Path.Combine(_folder, "events.db");

    /// <summary>Starts a collector; settings are extra "--Section:Key=value" options over the test defaults.</summary>
    public static async Task<CollectorServer> StartAsync(params string[] settings)
    {
        // The random folder name keeps servers that run at the same time from sharing a database
        // file.
        var folder = Path.Combine(Path.GetTempPath(), "collector-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Port 0 lets the system pick a free port, and the high rate limits keep load tests from
        // being throttled. The caller's settings come last because .NET's command-line
        // configuration keeps the last value given for a key.
        string[] args =
        [
            "--urls=http://127.0.0.1:0",
            $"--Collector:IngestKey={IngestKey}",
            $"--Collector:ReadKey={ReadKey}",
            $"--Collector:Sqlite:Path={Path.Combine(folder, "events.db")}",
            "--Collector:RateLimit:Burst=1000000",
            "--Collector:RateLimit:PerSecond=1000000",
            "--Logging:LogLevel:Default=Warning",
            "--Logging:LogLevel:Microsoft.AspNetCore=Error",
            .. settings,
        ];
        var app = await CollectorApp.CreateAsync(args);
        await app.StartAsync();
        // Read after the start, when the server has replaced port 0 with the port it really bound.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new CollectorServer(app, folder, new Uri(address));
    }

    /// <summary>Posts a body with the given key (the test key by default).</summary>
    public Task<HttpResponseMessage> PostAsync(string body, string? key = IngestKey) => PostAsync(Encoding.UTF8.GetBytes(body), key);

    /// <summary>
    /// A null key sends no key header at all, which differs from sending a wrong one. The caller
    /// owns the response and must dispose it.
    /// </summary>
    public async Task<HttpResponseMessage> PostAsync(byte[] body, string? key = IngestKey)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/events") { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new("application/json");
        if (key is not null) request.Headers.Add("X-Ingest-Key", key);
        // Awaiting here, instead of returning the task, keeps the request and its content from
        // being disposed while they are still being sent.
        return await Client.SendAsync(request);
    }

    /// <summary>Posts a batch that must be answered 200, and returns the answer.</summary>
    public async Task<Answer> SendAsync(string body)
    {
        using var response = await PostAsync(body);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {text}");
        // For three events of which the second is a repeat, the checks below want indexes 0, 1, 2
        // with Accepted 2 and Duplicates 1.
        var answer = JsonSerializer.Deserialize<Answer>(text, AnswerJson)!;
        // Every answer names each event's fate once, in batch order, and the counts agree with the fates.
        Assert.Equal(Enumerable.Range(0, answer.Verdicts.Count), answer.Verdicts.Select(v => v.Index));
        Assert.Equal(answer.Accepted, answer.Verdicts.Count(v => v.Fate == "accepted"));
        Assert.Equal(answer.Duplicates, answer.Verdicts.Count(v => v.Fate == "duplicate"));
        // Rejected must repeat the rejected verdicts in the same order and with the same reasons,
        // not merely in the same number.
        Assert.Equal(answer.Rejected.Select(r => (r.Index, r.Reason)), answer.Verdicts.Where(v => v.Fate == "rejected").Select(v => (v.Index, v.Reason!)));
        return answer;
    }

    public Task<long> RowsAsync() => Store.CountRowsAsync(CancellationToken.None);

    /// <summary>
    /// The app is stopped before the folder is deleted, since it may still hold the database file
    /// open. An IOException from the delete is ignored, so a leftover folder does not fail a test.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    public sealed record Answer(int Accepted, int Duplicates, List<Rejection> Rejected, List<Verdict> Verdicts);

    /// <summary>
    /// Index is the event's position in the posted batch, counted from 0. Reason may be null, but
    /// SendAsync expects one on a rejected event.
    /// </summary>
    public sealed record Verdict(int Index, string? EventId, string Fate, string? Reason);

    public sealed record Rejection(int Index, string? EventId, string Reason);
}
