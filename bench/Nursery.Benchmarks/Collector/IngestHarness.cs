/*
 * Compares the collector's ingest time with that of each store's bulk loader over rounds, and
 * reports the median of the per-round ratios with allocation and CPU figures. Run first restarts
 * the program as a child with the server GC, and that child does the work in RunAsync.
 * IngestWorkload supplies one set of rows, written to files once and reused in each round.
 * CollectorAsync hosts the collector in this process and starts another process that runs Send,
 * which reads the bodies from a file and prints its time. Each measurement checks the stored row
 * count and removes its own data before the next one begins.
 */
using System.Diagnostics;
using System.Globalization;
using Analytics.Collector.Hosting;
using Analytics.Collector.Storage;
using Analytics.Collector.Tests;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Nursery.Benchmarks.Collector;

/// <summary>The collector's ingest against the stores' own bulk loaders of the same rows, in one run: into ClickHouse
/// against one clickhouse-client insert, into SQLite against sqlite3's .import; rounds alternate and the median of the
/// rounds' ratios is reported, with the collector's allocation per event.</summary>
/// <remarks>The collector runs in this process (with the server GC it has when deployed), the senders in a child process,
/// so the bytes allocated and the CPU time spent here are the collector's own; the ClickHouse server's CPU time (its
/// background merges included) is read from its process, so a slow case shows whether the server or the collector worked.</remarks>
public static class IngestHarness
{
    private const string Key = "bench-ingest-key";
    /// <summary>
    /// Marks the process that already runs with the server GC. Without the mark Run would start
    /// children without end.
    /// </summary>
    private const string ChildVariable = "NURSERY_INGEST_BENCH_CHILD";

    /// <summary>
    /// Cases serve as dictionary keys in RunAsync. Record equality compares the Settings array by
    /// reference, so the differing labels are what surely keep two cases apart.
    /// </summary>
    private sealed record Case(string Label, string Store, int BatchSize, int Senders, string[] Settings);

    /// <summary>
    /// One run of one case. Seconds comes from the sender process, the allocation, GC and
    /// CollectorCpu figures from this process, and ServerCpu from the ClickHouse process.
    /// </summary>
    private sealed record Measured(double Seconds, double BytesPerEvent, int Gen0, int Gen2, double CollectorCpu, double ServerCpu);

    public static int Run(TextWriter output, string[] args)
    {
        // The parent only passes on its arguments and the child's exit code, so the parsing and
        // checks below run in the child.
        if (Environment.GetEnvironmentVariable(ChildVariable) is null) return RunWithServerGc(args);
        var count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1_000_000;
        var rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        var clickHouseClient = new[] { "/usr/bin/clickhouse-client" }.FirstOrDefault(File.Exists);
        var sqlite = new[] { "/usr/bin/sqlite3" }.FirstOrDefault(File.Exists);
        // The null checks also prove to the compiler that both paths are set for the call below.
        // When ClickHouse itself is missing its own message wins over the general one.
        if (ClickHouseServer.Missing is { } missing || clickHouseClient is null || sqlite is null)
        {
            output.WriteLine(ClickHouseServer.Missing ?? "The ingest benchmark needs Debian's clickhouse-client and sqlite3 (apt-get install clickhouse-client sqlite3).");
            return 1;
        }
        using var clickHouse = ClickHouseServer.Start();
        RunAsync(output, clickHouse, clickHouseClient, sqlite, count, rounds).GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>The sender side, in the child process: posts every body of the file, <c>senders</c> at a time, resending
    /// on 503, and prints the seconds from the first request to the last answer.</summary>
    public static int Send(TextWriter output, string[] args)
    {
        // The arguments follow the order CollectorAsync gives them: command, address, body file,
        // number of senders.
        var address = new Uri(args[1]);
        var bodies = ReadBodies(args[2]);
        var senders = int.Parse(args[3], CultureInfo.InvariantCulture);
        // The connection limit equals the number of loops, so no sender waits for a connection
        // held by another.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = senders, UseProxy = false }) { BaseAddress = address };
        var next = -1;
        long refused = 0;
        var clock = Stopwatch.StartNew();
        Task.WhenAll(Enumerable.Range(0, senders).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < bodies.Count)
            {
                // Content and request are built anew on each attempt, because HttpClient refuses
                // to send the same request message twice.
                while (true)
                {
                    using var content = new ByteArrayContent(bodies[i]);
                    content.Headers.ContentType = new("application/json");
                    using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/events") { Content = content };
                    request.Headers.Add("X-Ingest-Key", Key);
                    using var response = await http.SendAsync(request);
                    await response.Content.ReadAsByteArrayAsync();
                    // Any status outside 2xx, not only 503, leads to a 50 ms pause and another try
                    // of the same body. The pauses are inside the clock, so refusals make the case
                    // slower. A connection error is not caught and ends the sender.
                    if (response.IsSuccessStatusCode) break;
                    Interlocked.Increment(ref refused);
                    await Task.Delay(50);
                }
            }
        })).GetAwaiter().GetResult();
        // The format is a contract with CollectorAsync, which splits on the space and parses the
        // first field with the invariant culture. The second field is the number of refused
        // attempts.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalSeconds} {refused}"));
        return 0;
    }

    /// <summary>
    /// The GC mode is fixed when the runtime starts, so it can only be switched through the
    /// environment of a new process.
    /// </summary>
    private static int RunWithServerGc(string[] args)
    {
        // The arguments are passed without an assembly path, so ProcessPath has to be the
        // benchmark's own executable. Output is not redirected and goes straight to the same
        // console.
        var start = new ProcessStartInfo(Environment.ProcessPath!, args) { UseShellExecute = false };
        start.Environment[ChildVariable] = "1";
        start.Environment["DOTNET_gcServer"] = "1";
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>
    /// Prepares the files, warms up, then runs both loaders and all cases in each round. Both count
    /// and rounds must be at least 1: the row size below divides by the count, and Median needs a
    /// value.
    /// </summary>
    private static async Task RunAsync(TextWriter output, ClickHouseServer clickHouse, string clickHouseClient, string sqlite, int count, int rounds)
    {
        var folder = Directory.CreateTempSubdirectory("ingest-bench-").FullName;
        try
        {
            // The rows are made once, so all cases and both loaders work on the same events, and
            // making them costs no measured time.
            var workload = IngestWorkload.Make(count);
            var chColumns = ClickHouseEventStore.Columns.Split(',', StringSplitOptions.TrimEntries);
            var jsonRows = Path.Combine(folder, "rows.json");
            var csvRows = Path.Combine(folder, "rows.csv");
            workload.WriteJsonEachRow(jsonRows, chColumns);
            workload.WriteCsv(csvRows, SqliteColumns);
            Case[] cases =
            [
                new("ClickHouse, batches of 500, 16 senders", "ClickHouse", 500, 16, []),
                new("ClickHouse, batches of 10, 64 senders", "ClickHouse", 10, 64, []),
                new("ClickHouse, batches of 500, CheckDuplicates=false", "ClickHouse", 500, 16, ["--Collector:ClickHouse:CheckDuplicates=false"]),
                new("SQLite, batches of 500, 16 senders", "Sqlite", 500, 16, []),
                new("SQLite, batches of 10, 64 senders", "Sqlite", 10, 64, []),
                new("ClickHouse, batches of 500, 4 writers", "ClickHouse", 500, 16, ["--Collector:ClickHouse:Writers=4"]),
            ];
            var bodies = new Dictionary<int, string>();
            // Cases with the same batch size share a body file: the six cases need two, for 500
            // and 10. A million events give 2,000 and 100,000 bodies.
            foreach (var size in cases.Select(c => c.BatchSize).Distinct())
            {
                bodies[size] = Path.Combine(folder, $"bodies-{size}.bin");
                WriteBodies(bodies[size], workload.WireBodies(size));
            }
            var warm = Path.Combine(folder, "warm.bin");
            // The warm-up has its own workload of 20,000 events in 400 bodies, so its event ids do
            // not occur in the measured runs.
            WriteBodies(warm, IngestWorkload.Make(20_000).WireBodies(50));
            output.WriteLine($"{count:N0} game-like events, {new FileInfo(jsonRows).Length / count} bytes a row as JSONEachRow; {rounds} rounds");

            // First calls (JIT, connection set-up) stay out of the figures.
            await CollectorAsync(clickHouse, folder, new Case("warm", "ClickHouse", 50, 16, []), warm, "warm_ch", 20_000);
            await CollectorAsync(clickHouse, folder, new Case("warm", "Sqlite", 50, 16, []), warm, "", 20_000);

            var chBaselineCpu = new List<double>();
            var chBaseline = new List<double>();
            var sqliteBaseline = new List<double>();
            // Holds one entry per round for each case, in round order. The ratios below pair entry
            // r with entry r of the baseline lists.
            var measured = cases.ToDictionary(c => c, _ => new List<Measured>());
            for (var round = 0; round < rounds; round++)
            {
                // The loaders run in the same round as the cases they are compared with, so a slow
                // spell of the machine tends to touch both sides of a ratio.
                var (bulkSeconds, bulkCpu) = await ClickHouseBulkAsync(clickHouse, clickHouseClient, jsonRows, $"bulk_{round}", chColumns, count);
                chBaseline.Add(bulkSeconds);
                chBaselineCpu.Add(bulkCpu);
                sqliteBaseline.Add(await SqliteImportAsync(sqlite, folder, csvRows, count));
                // Round and case number go into the database name, so no run finds rows of an
                // earlier one.
                for (var c = 0; c < cases.Length; c++)
                    measured[cases[c]].Add(await CollectorAsync(clickHouse, folder, cases[c], bodies[cases[c].BatchSize], $"collector_{round}_{c}", count));
                output.WriteLine($"round {round + 1}: clickhouse-client {chBaseline[^1]:0.00} s, sqlite3 .import {sqliteBaseline[^1]:0.00} s; " +
                    string.Join("; ", cases.Select(c => $"{c.Label} {measured[c][^1].Seconds:0.00} s")));
            }

            output.WriteLine();
            output.WriteLine($"clickhouse-client bulk insert: median {Median(chBaseline):0.00} s ({count / Median(chBaseline):N0} events/s), server CPU {Median(chBaselineCpu):0.00} s");
            output.WriteLine($"sqlite3 .import:               median {Median(sqliteBaseline):0.00} s ({count / Median(sqliteBaseline):N0} events/s)");
            foreach (var c in cases)
            {
                var baseline = c.Store == "Sqlite" ? sqliteBaseline : chBaseline;
                // Time over time, so above 1 means slower than the loader: 6 s against 4 s gives
                // 1.50. The median is taken over these ratios and not formed from two medians,
                // which could come from different rounds.
                var ratios = measured[c].Select((m, r) => m.Seconds / baseline[r]).ToList();
                var m = measured[c];
                output.WriteLine($"{c.Label,-52} ratio {Median(ratios):0.00} (rounds {string.Join(", ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))}), " +
                    $"{count / Median(m.Select(x => x.Seconds).ToList()):N0} events/s, {Median(m.Select(x => x.BytesPerEvent).ToList()):N0} bytes allocated per event, " +
                    $"GCs per round gen0 {Median(m.Select(x => (double)x.Gen0).ToList()):0} gen2 {Median(m.Select(x => (double)x.Gen2).ToList()):0}, " +
                    $"CPU collector {Median(m.Select(x => x.CollectorCpu).ToList()):0.00} s" +
                    (c.Store == "ClickHouse" ? $", server {Median(m.Select(x => x.ServerCpu).ToList()):0.00} s" : ""));
            }
        }
        finally
        {
            // Runs on failure too, since the folder holds several full copies of the workload.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// This one order is used for the CSV fields, the staging table and the INSERT ... SELECT. The
    /// CSV has no header, so a change of order must reach all three. Each name must also be known
    /// to IngestWorkload, which throws on others.
    /// </summary>
    private static readonly string[] SqliteColumns =
        ["install_id", "event_id", "session", "time_ms", "game_version", "name", "operation", "current_step", "current_level", "parameters", "received_ms",
         "platform", "os", "device_model", "locale"];

    /// <summary>
    /// Pipes the row file into clickhouse-client and returns the wall time and the CPU time the
    /// server spent meanwhile. The time includes the client's start, while making the tables before
    /// and counting the rows after stay outside.
    /// </summary>
    private static async Task<(double Seconds, double ServerCpu)> ClickHouseBulkAsync(ClickHouseServer clickHouse, string client, string rows, string database, string[] columns, int count)
    {
        var options = new ClickHouseOptions { Url = clickHouse.HttpUrl, Database = database, TimeoutSeconds = 600 };
        using var http = new ClickHouseClient(options);
        // The same tables as the collector's (the report's materialized views included), made by the store itself.
        await using (var store = new ClickHouseEventStore(options)) await store.InitializeAsync(CancellationToken.None);
        var start = new ProcessStartInfo(client, ["--host", "127.0.0.1", "--port", clickHouse.TcpPort.ToString(CultureInfo.InvariantCulture),
            "--query", $"INSERT INTO {database}.events ({string.Join(", ", columns)}) FORMAT JSONEachRow"])
        { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        // Holds the starting reading first and becomes the difference after the insert.
        var serverCpu = clickHouse.CpuSeconds();
        var clock = Stopwatch.StartNew();
        using (var process = Process.Start(start)!)
        {
            await using (var input = File.OpenRead(rows)) await input.CopyToAsync(process.StandardInput.BaseStream);
            // Closing the input tells the client that the rows have ended; without it the client
            // would wait for more and the read below would not return.
            process.StandardInput.Close();
            // Reading to the end before waiting keeps a full error pipe from blocking the client's
            // exit.
            var errors = await process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            if (process.ExitCode != 0) throw new InvalidOperationException($"clickhouse-client failed: {errors}");
        }
        var seconds = clock.Elapsed.TotalSeconds;
        serverCpu = clickHouse.CpuSeconds() - serverCpu;
        await CheckAndDropAsync(http, database, count);
        return (seconds, serverCpu);
    }

    /// <summary>
    /// Loads the CSV with the sqlite3 shell into a database the store has set up. The time covers
    /// the shell's start, the import into staging, the copy into events and the drop of staging.
    /// </summary>
    private static async Task<double> SqliteImportAsync(string sqlite, string folder, string rows, int count)
    {
        var file = Path.Combine(folder, $"import-{Guid.NewGuid():N}.db");
        // The store makes the schema and is disposed before the shell opens the file, so that work
        // is not timed.
        await using (var store = SqliteEventStore.ForFile(file)) await store.InitializeAsync(CancellationToken.None);
        // CSV has no NULL, so the rows go through a plain staging table (.import's own fast path) and one INSERT ... SELECT
        // turns empty steps and levels into NULL: the table and its report triggers then see what the collector gives them.
        var columns = string.Join(", ", SqliteColumns);
        var select = string.Join(", ", SqliteColumns.Select(c => c is "current_step" or "current_level" ? $"NULLIF({c}, '')" : c));
        var start = new ProcessStartInfo(sqlite,
        [
            // The collector's cache size, so both write through the same amount of memory.
            file, "-cmd", ".mode csv", "-cmd", "PRAGMA cache_size=-65536", $"CREATE TABLE staging ({columns})", $".import {rows} staging",
            $"BEGIN; INSERT INTO events ({columns}) SELECT {select} FROM staging; COMMIT; DROP TABLE staging",
        ]) { RedirectStandardError = true, UseShellExecute = false };
        var clock = Stopwatch.StartNew();
        using (var process = Process.Start(start)!)
        {
            var errors = await process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            // Any error text counts as failure even with exit code 0, so rows that were reported
            // and skipped cannot pass as a fast import.
            if (process.ExitCode != 0 || errors.Length > 0) throw new InvalidOperationException($"sqlite3 .import failed: {errors}");
        }
        var seconds = clock.Elapsed.TotalSeconds;
        await using (var store = SqliteEventStore.ForFile(file))
        {
            await store.InitializeAsync(CancellationToken.None);
            var stored = await store.CountRowsAsync(CancellationToken.None);
            if (stored != count) throw new InvalidOperationException($"sqlite3 .import stored {stored} of {count} rows");
        }
        // Pooled connections keep the database file open after their store is disposed, so the
        // pools are emptied before the files are deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The trailing wildcard also takes the files SQLite puts beside the database, such as
        // those ending in -wal and -shm.
        foreach (var f in Directory.GetFiles(folder, Path.GetFileName(file) + "*")) File.Delete(f);
        return seconds;
    }

    /// <summary>
    /// Starts a collector for one case, lets the sender process post the body file, and takes the
    /// difference of counters read just before and just after. The count check, shutdown and
    /// clean-up follow the last reading, so they add nothing to the figures.
    /// </summary>
    private static async Task<Measured> CollectorAsync(ClickHouseServer clickHouse, string folder, Case c, string bodies, string database, int count)
    {
        // A file of its own per run: pooled connections of an earlier run must not point at a deleted file.
        var sqliteFile = Path.Combine(folder, $"collector-{Guid.NewGuid():N}.db");
        await using var app = await CollectorApp.CreateAsync(
        [
            "--urls=http://127.0.0.1:0", $"--Collector:IngestKey={Key}", $"--Collector:Store={c.Store}",
            $"--Collector:ClickHouse:Url={clickHouse.HttpUrl}", $"--Collector:ClickHouse:Database={(database == "" ? "unused" : database)}",
            $"--Collector:Sqlite:Path={sqliteFile}", "--Collector:ClickHouse:TimeoutSeconds=600",
            "--Collector:RateLimit:Burst=100000000", "--Collector:RateLimit:PerSecond=100000000", "--Logging:LogLevel:Default=Warning",
            .. c.Settings,
        ]);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Clears garbage from start-up and earlier cases first, so that collecting it is not
        // charged to this one.
        GC.Collect();
        var collectorCpu = Process.GetCurrentProcess().TotalProcessorTime;
        var serverCpu = clickHouse.CpuSeconds();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        // The runtime counts a gen2 collection under gen0 as well, so 12 and 2 mean 12 collections
        // in all, of which 2 were gen2.
        var (gen0, gen2) = (GC.CollectionCount(0), GC.CollectionCount(2));
        var start = new ProcessStartInfo(Environment.ProcessPath!, ["ingest-send", address, bodies, c.Senders.ToString(CultureInfo.InvariantCulture)])
        { RedirectStandardOutput = true, UseShellExecute = false };
        // A child inherits this process's environment, so the mark would otherwise pass on to the
        // sender.
        start.Environment.Remove(ChildVariable);
        double seconds;
        using (var sender = Process.Start(start)!)
        {
            var said = (await sender.StandardOutput.ReadToEndAsync()).Trim();
            await sender.WaitForExitAsync();
            if (sender.ExitCode != 0) throw new InvalidOperationException($"the sender failed: {said}");
            // Uses the sender's own clock, which leaves out its start and the reading of the body
            // file.
            seconds = double.Parse(said.Split(' ')[0], CultureInfo.InvariantCulture);
        }
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        // Allocation is the total for this process divided by the events: 500 MB over 1,000,000
        // events gives 500 bytes per event. A new Process object is taken for the second CPU
        // reading.
        var measured = new Measured(seconds, (double)bytes / count, GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2,
            (Process.GetCurrentProcess().TotalProcessorTime - collectorCpu).TotalSeconds, clickHouse.CpuSeconds() - serverCpu);
        var stored = await app.Services.GetRequiredService<IEventStore>().CountRowsAsync(CancellationToken.None);
        // The events have distinct ids, so the store must hold exactly the number sent, also after
        // resent bodies.
        if (stored != count) throw new InvalidOperationException($"{c.Label}: {stored} of {count} events stored");
        await app.StopAsync();
        // Disposed here and not only at the end of the scope, so the app is shut down before the
        // pools are cleared and the files deleted. The await using then disposes it a second time.
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var f in Directory.GetFiles(folder, Path.GetFileName(sqliteFile) + "*")) File.Delete(f);
        // A SQLite case is given a database name too, but its rows are in the file just deleted.
        if (c.Store == "ClickHouse")
        {
            using var http = new ClickHouseClient(new ClickHouseOptions { Url = clickHouse.HttpUrl, TimeoutSeconds = 600 });
            await http.QueryAsync($"DROP DATABASE IF EXISTS {database}", CancellationToken.None);
        }
        return measured;
    }

    /// <summary>
    /// Checks before dropping, so a short insert throws and its time never enters the medians. The
    /// reply is plain text ending in a line break, hence the Trim.
    /// </summary>
    private static async Task CheckAndDropAsync(ClickHouseClient http, string database, int count)
    {
        var stored = long.Parse((await http.QueryAsync($"SELECT count() FROM {database}.events", CancellationToken.None)).Trim(), CultureInfo.InvariantCulture);
        if (stored != count) throw new InvalidOperationException($"the bulk insert stored {stored} of {count} rows");
        await http.QueryAsync($"DROP DATABASE IF EXISTS {database}", CancellationToken.None);
    }

    /// <summary>
    /// Writes each body as a four-byte length followed by its bytes, since BinaryWriter adds no
    /// length to a byte array. A body of 10 bytes takes 14. ReadBodies relies on this layout.
    /// </summary>
    private static void WriteBodies(string path, List<byte[]> bodies)
    {
        using var file = new BinaryWriter(File.Create(path));
        foreach (var b in bodies)
        {
            file.Write(b.Length);
            file.Write(b);
        }
    }

    /// <summary>
    /// Loads the whole file into memory before the sender's clock starts, so disk reads are not
    /// timed. An empty file gives an empty list.
    /// </summary>
    private static List<byte[]> ReadBodies(string path)
    {
        var bodies = new List<byte[]>();
        using var file = new BinaryReader(File.OpenRead(path));
        while (file.BaseStream.Position < file.BaseStream.Length) bodies.Add(file.ReadBytes(file.ReadInt32()));
        return bodies;
    }

    /// <summary>
    /// Sorts a copy and leaves the caller's list in round order, which the ratios depend on. An
    /// even count averages the middle two: 1, 2, 4, 10 gives 3. An empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
