/*
 * Measures how many events per second the collector takes in over HTTP, set against inserting the
 * same rows straight into ClickHouse. Run starts a private server, and RunAsync makes one list of
 * wire bodies and parses it once into insert bodies for the direct path. BaselineAsync and
 * CollectorAsync prepare their store first and only then hand the bodies to SendAllAsync, which
 * holds the clock, so set-up stays out of the figures. A collector run also counts the stored rows
 * and throws if they differ from the number the collector said it accepted.
 */
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Analytics.Collector.Hosting;
using Analytics.Collector.Ingest;
using Analytics.Collector.Report;
using Analytics.Collector.Storage;
using Analytics.Collector.Tests;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Nursery.Benchmarks.Collector;

/// <summary>Events per second through the collector (SQLite and ClickHouse) against ClickHouse's own HTTP insert
/// of the same rows, all in one run on a private ClickHouse (the report at ten million events: ReportHarness).</summary>
public static class CollectorHarness
{
    private const string Key = "bench-ingest-key";
    private const int BatchSize = 500;
    private const int Senders = 16;
    /// <summary>
    /// WireBodies places the first and last event of an arc by this number. 200,000 events make
    /// 10,000 arcs; a count that is not a multiple of 20 cuts the last arc short.
    /// </summary>
    private const int EventsPerInstall = 20;

    public static int Run(TextWriter output, string[] args)
    {
        if (ClickHouseServer.Missing is { } missing)
        {
            output.WriteLine(missing);
            return 1;
        }
        // The default makes 400 batches of 500. Text that is not an integer throws here, before
        // the server is started.
        var events = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200_000;
        using var clickHouse = ClickHouseServer.Start();
        RunAsync(output, clickHouse, events).GetAwaiter().GetResult();
        return 0;
    }

    private static async Task RunAsync(TextWriter output, ClickHouseServer clickHouse, int count)
    {
        var wire = WireBodies(count);
        var parser = new BatchParser(new CollectorOptions());
        // The insert bodies are made by parsing the wire bodies, so both paths carry the same
        // events in the same batches and the ratios compare like with like. It happens before the
        // clocks start.
        var rows = wire.Select(b => RowBody(parser.Parse(b, DateTimeOffset.UtcNow).Valid)).ToList();
        output.WriteLine($"{count:N0} events in {wire.Count} batches of {BatchSize}, {Senders} senders at a time");

        // Warm both paths once so the first-call costs stay out of the figures.
        await BaselineAsync(clickHouse, "warm_raw", rows.Take(4).ToList());
        // The warm-up batches go to databases of their own, so their rows never count towards the
        // measured runs.
        await CollectorAsync(clickHouse, "ClickHouse", "warm_collector", wire.Take(4).ToList());

        var baseline = await BaselineAsync(clickHouse, "bench_raw", rows);
        var onClickHouse = await CollectorAsync(clickHouse, "ClickHouse", "bench_collector", wire);
        // The same event ids were just stored in bench_collector, so this run needs another
        // database to start from an empty table.
        var unchecked_ = await CollectorAsync(clickHouse, "ClickHouse", "bench_unchecked", wire, "--Collector:ClickHouse:CheckDuplicates=false");
        var onSqlite = await CollectorAsync(clickHouse, "Sqlite", "", wire);
        output.WriteLine($"ClickHouse's own HTTP insert (JSONEachRow): {count / baseline.TotalSeconds,12:N0} events/s");
        // Equal counts cancel out, so the ratio of rates is the ratio of times turned over: a
        // baseline of 2 s against a collector time of 4 s prints 0.50.
        output.WriteLine($"collector on ClickHouse:                    {count / onClickHouse.TotalSeconds,12:N0} events/s  ({baseline.TotalSeconds / onClickHouse.TotalSeconds:0.00} of the insert's rate)");
        output.WriteLine($"collector on ClickHouse, no duplicate check: {count / unchecked_.TotalSeconds,12:N0} events/s  ({baseline.TotalSeconds / unchecked_.TotalSeconds:0.00} of the insert's rate)");
        output.WriteLine($"collector on SQLite:                        {count / onSqlite.TotalSeconds,12:N0} events/s  ({baseline.TotalSeconds / onSqlite.TotalSeconds:0.00} of the insert's rate)");

        // Parsing is timed last and on one thread, without HTTP or storage, to show how much of
        // the collector's time it can account for. The results are dropped.
        var parse = Stopwatch.StartNew();
        foreach (var body in wire) parser.Parse(body, DateTimeOffset.UtcNow);
        output.WriteLine($"parsing and checking alone, one thread:    {count / parse.Elapsed.TotalSeconds,12:N0} events/s");

    }

    /// <summary>Wire batches of whole install arcs: first run, a level, steps started and completed.</summary>
    private static List<byte[]> WireBodies(int count)
    {
        var start = DateTimeOffset.UtcNow.AddDays(-3);
        var events = new List<object>(count);
        // Both loops test the count, so exactly that many events are made even when it ends in the
        // middle of an arc.
        for (var install = 0; events.Count < count; install++)
        {
            var id = Guid.NewGuid().ToString();
            var t = start.AddSeconds(install);
            for (var k = 0; k < EventsPerInstall && events.Count < count; k++)
            {
                // The arms are tried in order: k = 19 is odd and would fall to the last arm if the
                // level's end were not matched before the even and odd steps.
                var (name, operation) = k switch
                {
                    0 => ("FirstRun", "OnFirstRun"),
                    1 => ("Level_Start", "OnLevelStart"),
                    EventsPerInstall - 1 => ("Level_Compete", "OnLevelComplete"),
                    _ when k % 2 == 0 => ("Step_Start", "OnStepStart"),
                    _ => ("Step_Compete", "OnStepComplete"),
                };
                var parameters = new Dictionary<string, object> { ["Cohort"] = 0, ["CurrentMoney"] = 40 * k, ["TotalInGameTime"] = 30 * k };
                // Integer division gives a start and its completion the same step: k = 2 and 3
                // both give 2, k = 4 and 5 give 3. k = 18 starts step 10, which has no completion
                // because k = 19 ends the level. k = 0 gets neither key.
                if (k is > 1 and < EventsPerInstall - 1) parameters["CurrentStep"] = k / 2 + 1;
                else if (k > 0) parameters["CurrentLevel"] = 1;
                events.Add(new
                {
                    eventId = Guid.NewGuid().ToString(), installId = id, session = 1,
                    timeUtc = t.AddSeconds(30 * k).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
                    gameVersion = "0.4.0", name, operation, parameters,
                });
            }
        }
        // Chunk keeps the order and leaves a shorter last batch when the count does not divide by
        // 500.
        return events.Chunk(BatchSize).Select(b => JsonSerializer.SerializeToUtf8Bytes(new { events = b })).ToList();
    }

    /// <summary>
    /// Uses the store's own row writer, so the direct insert sends rows in the form the collector's
    /// ClickHouse store writes. The receive time is taken once per body.
    /// </summary>
    private static byte[] RowBody(IReadOnlyList<CollectedEvent> events)
    {
        var buffer = new ArrayBufferWriter<byte>();
        ClickHouseEventStore.WriteRows(buffer, events, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        return buffer.WrittenSpan.ToArray();
    }

    private static async Task<TimeSpan> BaselineAsync(ClickHouseServer clickHouse, string database, List<byte[]> bodies)
    {
        var options = new ClickHouseOptions { Url = clickHouse.HttpUrl, Database = database };
        using var client = new ClickHouseClient(options);
        // The tables must exist before the inserts, and are made one statement at a time, in
        // order, before timing begins.
        foreach (var statement in ClickHouseEventStore.TableStatements(options)) await client.QueryAsync(statement, CancellationToken.None);
        var insert = $"INSERT INTO {database}.events ({ClickHouseEventStore.Columns}) FORMAT JSONEachRow";
        return await SendAllAsync(bodies, body => client.InsertAsync(insert, body, CancellationToken.None));
    }

    private static async Task<TimeSpan> CollectorAsync(ClickHouseServer clickHouse, string store, string database, List<byte[]> bodies, params string[] settings)
    {
        var folder = Directory.CreateTempSubdirectory("collector-bench-").FullName;
        // Port 0 lets the system pick a free port. The rate limits are set far above the load so
        // that they do not shape the result, and the case's own settings come last.
        await using var app = await CollectorApp.CreateAsync(
        [
            "--urls=http://127.0.0.1:0", $"--Collector:IngestKey={Key}", $"--Collector:Store={store}",
            $"--Collector:ClickHouse:Url={clickHouse.HttpUrl}", $"--Collector:ClickHouse:Database={(database == "" ? "unused" : database)}",
            $"--Collector:Sqlite:Path={Path.Combine(folder, "events.db")}",
            "--Collector:RateLimit:Burst=1000000", "--Collector:RateLimit:PerSecond=1000000", "--Logging:LogLevel:Default=Warning",
            .. settings,
        ]);
        await app.StartAsync();
        // The real port is known only after StartAsync, so the address is read from the server and
        // not from the arguments.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        using var http = new HttpClient { BaseAddress = new Uri(address) };
        var accepted = 0;
        var time = await SendAllAsync(bodies, async body =>
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new("application/json");
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/events") { Content = content };
            request.Headers.Add("X-Ingest-Key", Key);
            using var response = await http.SendAsync(request);
            response.EnsureSuccessStatusCode();
            using var answer = JsonDocument.Parse(await response.Content.ReadAsStreamAsync());
            // Up to 16 senders finish at once, so a plain addition could lose counts and make the
            // check below fail.
            Interlocked.Add(ref accepted, answer.RootElement.GetProperty("accepted").GetInt32());
        });
        var stored = await app.Services.GetRequiredService<IEventStore>().CountRowsAsync(CancellationToken.None);
        // Guards the figure: a rate means nothing if accepted events did not reach the store.
        if (stored != accepted) throw new InvalidOperationException($"{store}: {accepted} accepted but {stored} stored");
        await app.StopAsync();
        Directory.Delete(folder, recursive: true);
        return time;
    }

    /// <summary>
    /// Runs 16 loops that share one index. Each awaits its send before taking another body, so at
    /// most 16 are in flight. A failed send ends its own loop, and the exception surfaces after the
    /// other loops are done.
    /// </summary>
    private static async Task<TimeSpan> SendAllAsync(List<byte[]> bodies, Func<byte[], Task> send)
    {
        // Increment returns the new value, so starting at -1 gives index 0 to the first caller.
        // Each index is handed out once; those past the end only stop their loop.
        var next = -1;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Senders).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < bodies.Count) await send(bodies[i]);
        }));
        return clock.Elapsed;
    }
}
