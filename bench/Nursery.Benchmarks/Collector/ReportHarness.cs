/*
 * Measures what the report tables save when the report is read and what they cost when events are
 * inserted. Run picks one of two paths: a SQLite insert comparison, or a ClickHouse run that
 * generates events with one SQL statement and hands over to the timing methods. On the ClickHouse
 * path a single database is shared throughout: it is filled once, read with fresh parts, merged,
 * then reused for the per-statement breakdown and the optional page test, so the order of these
 * steps matters. The exit code is 1 when ClickHouse is missing or two answers differ.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Analytics.Collector.Hosting;
using Analytics.Collector.Report;
using Analytics.Collector.Storage;
using Analytics.Collector.Tests;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Nursery.Benchmarks.Collector;

/// <summary>The report at ten million events on a private ClickHouse: read from the report tables against the same
/// statements over the events table, answers compared, with fresh parts and after merges; then the page in Chromium.</summary>
public static class ReportHarness
{
    /// <summary>
    /// Given to the collector as its setting and sent back in the X-Read-Key header, so both uses
    /// must stay the same value.
    /// </summary>
    private const string ReadKey = "bench-read-key";

    /// <summary>
    /// Reads args[1] as either "sqlite" or the number of events to aim for, and args[2] as the
    /// screenshot path. Without a path the page test is skipped; an event count that is not an
    /// integer throws.
    /// </summary>
    public static int Run(TextWriter output, string[] args)
    {
        if (ClickHouseServer.Missing is { } missing)
        {
            output.WriteLine(missing);
            return 1;
        }
        if (args.Length > 1 && args[1] == "sqlite") return SqliteCostAsync(output).GetAwaiter().GetResult();
        var target = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000_000;
        var screenshot = args.Length > 2 ? args[2] : null;
        using var clickHouse = ClickHouseServer.Start();
        return RunAsync(output, clickHouse, target, screenshot).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(TextWriter output, ClickHouseServer clickHouse, int target, string? screenshot)
    {
        // The name bench_report is also written out in the SQL texts below and in the collector's
        // settings, so a rename has to touch them all. The long timeout leaves room for the single
        // insert that makes all the events.
        var options = new ClickHouseOptions { Url = clickHouse.HttpUrl, Database = "bench_report", TimeoutSeconds = 900 };
        await using var store = new ClickHouseEventStore(options);
        // Must come before the insert: ClickHouse views pass on only rows that arrive after the
        // views exist, so events inserted earlier would be absent from the report tables.
        await store.InitializeAsync(CancellationToken.None);
        using var client = new ClickHouseClient(options);
        var clock = Stopwatch.StartNew();
        await client.QueryAsync(Generator(target), CancellationToken.None);
        var rows = long.Parse((await client.QueryAsync("SELECT count() FROM bench_report.events", CancellationToken.None)).Trim(), CultureInfo.InvariantCulture);
        output.WriteLine($"{rows:N0} events made in ClickHouse in {clock.Elapsed.TotalSeconds:0} s (the views fill the report tables as they go)");

        // Taken once and handed to both readers, so a run that crosses midnight UTC still asks
        // them the same question.
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        var kept = new ClickHouseReportReader(client, options);
        var raw = new ClickHouseReportReader(client, options, raw: true);
        var first = DateOnly.FromDateTime(DateTime.UtcNow.AddDays(-60));
        ReportFilter[] filters = [ReportFilter.All, new ReportFilter("0.5.0", first.AddDays(10), first.AddDays(40), "Android", null)];
        var ok = true;
        // The order cannot be swapped: a forced merge is not undone, so the fresh parts have to be
        // timed first.
        foreach (var stage in new[] { "fresh parts", "after merges" })
        {
            // OPTIMIZE ... FINAL forces the merge now instead of leaving it to ClickHouse's
            // background work, so the second stage does not depend on how far that has got.
            if (stage == "after merges")
                foreach (var (name, _, _, _) in ClickHouseReportSchema.Tables(options.Table))
                    await client.QueryAsync($"OPTIMIZE TABLE bench_report.{name} FINAL", CancellationToken.None);
            foreach (var filter in filters)
            {
                var (keptReport, keptMs) = await TimeAsync(() => kept.ReadAsync(filter, today, CancellationToken.None), 5);
                var (rawReport, rawMs) = await TimeAsync(() => raw.ReadAsync(filter, today, CancellationToken.None), 3);
                // Comparing the JSON text compares nested lists by content and order, where
                // comparing the objects could come down to references.
                var same = JsonSerializer.Serialize(keptReport) == JsonSerializer.Serialize(rawReport);
                // A difference is remembered but does not stop the run, so the remaining stages
                // and filters are still timed and printed.
                ok &= same;
                output.WriteLine($"{stage,-13} {(filter == ReportFilter.All ? "all events" : "0.5.0, Android, 30 days"),-24}: report tables median {keptMs,6:N0} ms, " +
                    $"the same statements over the events table {rawMs,6:N0} ms (report/events {keptMs / rawMs:0.000}); answers {(same ? "equal" : "DIFFER")}; " +
                    $"{keptReport.Installs:N0} installs, {keptReport.Steps.Count} steps, {keptReport.Retention.Count} install days");
            }
        }
        // Runs after the loop, so its figures describe the merged report tables.
        await BreakdownAsync(output, client, options, today);
        if (screenshot is not null) ok &= await PageAsync(output, clickHouse, screenshot);
        return ok ? 0 : 1;
    }

    /// <summary>Where the time goes: each statement of the report alone (medians of three rounds), from the report tables
    /// and over the events table.</summary>
    private static async Task BreakdownAsync(TextWriter output, ClickHouseClient client, ClickHouseOptions options, DateOnly today)
    {
        // Filled by the readers' Timed callback, one list per statement and source, with one entry
        // for each time the statement reports.
        var times = new Dictionary<(bool Raw, string Name), List<double>>();
        foreach (var raw in new[] { false, true })
        {
            var reader = new ClickHouseReportReader(client, options, raw)
            {
                OneAtATime = true,
                Timed = (name, ms) =>
                {
                    // Creates the list on a statement's first report. Neither the dictionary nor
                    // the lists are locked, so this relies on callbacks not overlapping.
                    if (!times.TryGetValue((raw, name), out var list)) times[(raw, name)] = list = [];
                    list.Add(ms);
                },
            };
            for (var round = 0; round < 3; round++) await reader.ReadAsync(ReportFilter.All, today, CancellationToken.None);
        }
        double Median(bool raw, string name)
        {
            var list = times[(raw, name)].Order().ToList();
            // With three rounds this is index 1, the middle value, so a single slow first round
            // does not set the figure.
            return list[list.Count / 2];
        }
        // Names come from the report-table readings only; the lookup for the events table throws
        // if that reader did not report the same name.
        var names = times.Keys.Where(k => !k.Raw).Select(k => k.Name).ToList();
        output.WriteLine("one statement at a time, all events: " + string.Join(", ", names.Select(n =>
            $"{n} {Median(false, n):N0} ms (events table {Median(true, n):N0}, {Median(false, n) / Median(true, n):0.000})")) +
            $"; sum {names.Sum(n => Median(false, n)):N0} ms against {names.Sum(n => Median(true, n)):N0}");
    }

    /// <summary>What keeping the report tables costs an insert on SQLite: the same batches stored with the trigger and
    /// without it, rounds alternating, medians compared.</summary>
    private static async Task<int> SqliteCostAsync(TextWriter output)
    {
        // 2,000 installs of 50 events give 100,000 events, stored as 200 batches in each run.
        const int installs = 2_000, perInstall = 50, batch = 500;
        var context = new Analytics.Collector.Ingest.BatchContext("Linux", "Debian 13", "PC", "en-US");
        // Built once, outside any timing, so every run stores identical events and differs only in
        // the trigger.
        var events = new List<Analytics.Collector.Ingest.CollectedEvent>();
        var start = DateTimeOffset.UtcNow.AddDays(-20).ToUnixTimeMilliseconds();
        for (var i = 0; i < installs; i++)
        {
            var install = Guid.NewGuid().ToString();
            for (var k = 0; k < perInstall; k++)
            {
                // The first event of an install is FirstRun; the rest repeat in fives. Over 50
                // events that gives 1 FirstRun, 9 Level_Start, 10 RVShown, 10 Step_Start and 20
                // Step_Compete.
                var (name, operation) = k == 0 ? ("FirstRun", "OnFirstRun") : (k % 5) switch
                {
                    0 => ("Level_Start", "OnLevelStart"), 1 => ("RVShown", "OnRvShown"), 2 => ("Step_Start", "OnStepStart"), _ => ("Step_Compete", "OnStepComplete"),
                };
                var parameters = name == "RVShown" ? "{\"Cohort\":0,\"Type\":\"RV\",\"Currency\":\"USD\",\"Revenue\":0.01}" : "{\"Cohort\":0,\"CurrentMoney\":10,\"TotalInGameTime\":30}";
                // For k from 0 to 49, 1 + k / 20 runs from 1 to 3 and the step from 2 to 6. Events
                // of other kinds carry a null step, and only Level_Start has a level.
                events.Add(new(install, Guid.NewGuid().ToString(), 1 + k / 20, start + i * 60_000L + k * 20_000L, "0.4.0", name, operation, parameters,
                    name.StartsWith("Step", StringComparison.Ordinal) ? 2 + k / 10 : null, name == "Level_Start" ? 1 : null, context));
            }
        }
        var folder = Directory.CreateTempSubdirectory("report-sqlite-").FullName;
        var with = new List<double>();
        var without = new List<double>();
        for (var round = 0; round < 6; round++)
            foreach (var trigger in new[] { true, false })
            {
                // A new file for each run, so no run inserts into tables already grown by another.
                var path = Path.Combine(folder, $"{round}-{trigger}.db");
                await using var store = SqliteEventStore.ForFile(path);
                await store.InitializeAsync(CancellationToken.None);
                // The trigger has to exist before it can be dropped, hence after InitializeAsync.
                // There is no IF EXISTS, so a renamed trigger fails here instead of quietly timing
                // the same setup twice.
                if (!trigger)
                {
                    await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path}");
                    await connection.OpenAsync();
                    await using var drop = connection.CreateCommand();
                    drop.CommandText = "DROP TRIGGER report_tables";
                    await drop.ExecuteNonQueryAsync();
                }
                // Started after the schema work, so only the inserts are counted.
                var clock = Stopwatch.StartNew();
                foreach (var piece in events.Chunk(batch)) await store.StoreAsync(piece, CancellationToken.None);
                (trigger ? with : without).Add(clock.Elapsed.TotalMilliseconds);
            }
        with.Sort();
        without.Sort();
        // Six rounds have no single middle value, so the third and fourth sorted times are
        // averaged. These indexes go with the round count and must change with it.
        var w = (with[2] + with[3]) / 2;
        var wo = (without[2] + without[3]) / 2;
        output.WriteLine($"SQLite, {events.Count:N0} events in batches of {batch}: with the report tables' trigger median {w:N0} ms, without {wo:N0} ms (with/without {w / wo:0.00})");
        Directory.Delete(folder, recursive: true);
        return 0;
    }

    /// <summary>
    /// Calls the read once untimed to warm caches and connections, then times it for the given
    /// rounds and returns the last report with the median. Rounds must be at least 1, and an odd
    /// number gives a true middle: 5 rounds pick index 2.
    /// </summary>
    private static async Task<(FunnelReport Report, double Ms)> TimeAsync(Func<Task<FunnelReport>> read, int rounds)
    {
        var report = await read();
        var times = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            var clock = Stopwatch.StartNew();
            report = await read();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return (report, times[times.Count / 2]);
    }

    /// <summary>The collector on the same tables, the page fetched with the read key (timed) and shown in headless Chromium (screenshot kept).</summary>
    private static async Task<bool> PageAsync(TextWriter output, ClickHouseServer clickHouse, string screenshot)
    {
        // Port 0 lets the system choose a free port, so the real address can be read only after
        // StartAsync.
        await using var app = await CollectorApp.CreateAsync(
        [
            "--urls=http://127.0.0.1:0", "--Collector:IngestKey=bench-ingest-key", $"--Collector:ReadKey={ReadKey}", "--Collector:Store=ClickHouse",
            $"--Collector:ClickHouse:Url={clickHouse.HttpUrl}", "--Collector:ClickHouse:Database=bench_report", "--Logging:LogLevel:Default=Warning",
        ]);
        await app.StartAsync();
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromMinutes(5) };
        http.DefaultRequestHeaders.Add("X-Read-Key", ReadKey);
        const string query = "/report?compare=0.5.0&version=0.4.0";
        var times = new List<double>();
        for (var i = 0; i < 4; i++)
        {
            var clock = Stopwatch.StartNew();
            using var page = await http.GetAsync(query);
            page.EnsureSuccessStatusCode();
            await page.Content.ReadAsStringAsync();
            // The first request also pays for start-up work and is dropped; the three left make
            // times[1] the median.
            if (i > 0) times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        output.WriteLine($"the page {query} (both versions side by side): median {times[1]:N0} ms");
        var chromium = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);
        if (chromium is null)
        {
            output.WriteLine("Debian's chromium is not installed; no screenshot.");
            // A missing browser does not fail the run, since the page has already been fetched and
            // timed.
            return true;
        }
        // A browser started from the command line cannot send the read key header, so it opens a
        // link requested here with the key. The returned path must already hold a query string,
        // because more parameters are appended with "&".
        using var link = await http.PostAsync("/report/link", null);
        var path = JsonNode.Parse(await link.Content.ReadAsStringAsync())!["path"]!.GetValue<string>();
        // Removes an earlier screenshot, so the size printed at the end belongs to this run; if
        // Chromium writes nothing, reading the length throws.
        File.Delete(screenshot);
        // A profile of its own keeps the run apart from any Chromium already open and from its
        // saved state.
        var profile = Directory.CreateTempSubdirectory("chromium-bench-").FullName;
        List<string> switches = ["--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-sync",
            $"--user-data-dir={profile}", "--window-size=1400,3000", $"--screenshot={screenshot}"];
        // Chromium's sandbox refuses to run as root; everywhere else it stays on.
        if (Environment.UserName == "root") switches.Add("--no-sandbox");
        switches.Add(new Uri(address, path + "&version=0.4.0&compare=0.5.0").ToString());
        using (var browser = Process.Start(new ProcessStartInfo(chromium, switches) { RedirectStandardOutput = true, RedirectStandardError = true })!)
        {
            // Both streams are drained while the browser runs; otherwise a full pipe could block
            // it and the wait would end in a timeout.
            var quiet = Task.WhenAll(browser.StandardOutput.ReadToEndAsync(), browser.StandardError.ReadToEndAsync());
            await browser.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(3));
            await quiet;
        }
        Directory.Delete(profile, recursive: true);
        output.WriteLine($"screenshot of the page at {new FileInfo(screenshot).Length:N0} bytes: {screenshot}");
        await app.StopAsync();
        return true;
    }

    /// <summary>Players of two versions on three platforms over sixty days: up to five sessions each (days 0, 1, 3, 7 and 30),
    /// steps, levels, ads, purchases, dropping off at every point; about 100 events per install.</summary>
    private static string Generator(int target)
    {
        // Each install gets 100 candidate rows and the WHERE clause keeps roughly 43.5 percent, so
        // the target is scaled up: 10,000,000 asks for 22,988,505 numbers. For example, install 1
        // keeps k from 0 to 39, two full sessions, while install 3 stops at k = 12.
        var numbers = (long)(target / 0.435);
        // The largest offsets, 29 days for the install, 30 for the last session and under 15 hours
        // within the day, still end more than two days before now, so no event lies in the future.
        var start = DateTimeOffset.UtcNow.AddDays(-62).ToUnixTimeMilliseconds();
        // Pads a hash to 16 hex digits, as hex() leaves out leading zero bytes: 14 digits after 16
        // zeros make 30 characters, and the cut from position 15 keeps the last 16. Two such
        // halves form the 16 bytes of an install's UUID, the same for each of its rows.
        string Hex(string n) => $"substring(concat('0000000000000000', hex(cityHash64({n}))), length(hex(cityHash64({n}))) + 1, 16)";
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // parameters stay as text. Fields derive from n by remainders, which keeps version,
        // platform and install day constant within an install.
        return $$"""
            INSERT INTO bench_report.events ({{ClickHouseEventStore.Columns}})
            SELECT UUIDNumToString(toFixedString(unhex(concat({{Hex("n")}}, {{Hex("n, 1")}})), 16)), toString(generateUUIDv4()), toUInt32(s),
                   {{start}} + (n % 30) * 86400000 + (n * 37 % 50000) * 1000 + arrayElement([0, 1, 3, 7, 30], s) * 86400000 + j * 20000 * (1 + n % 5) AS t,
                   if(n % 2 = 0, '0.4.0', '0.5.0'),
                   multiIf(j = 0, if(s = 1, 'FirstRun', 'Session'), j = 1, 'Level_Start', j = 2, 'EED', j = 3, if(n % 3 = 0, 'RVShown', 'FSShown'),
                           j = 4, if(n % 3 = 0, 'RVCompleted', 'FSClosed'), j = 5 AND s = 2 AND n % 10 = 0, 'IAP', j = 19, if(n % 4 = 0, 'Level_Fail', 'Level_Compete'),
                           j % 2 = 0, 'Step_Start', 'Step_Compete') AS nm,
                   multiIf(nm = 'FirstRun', 'OnFirstRun', nm = 'Level_Start', 'OnLevelStart', nm = 'Level_Compete', 'OnLevelComplete', nm = 'Level_Fail', 'OnLevelFailed',
                           nm = 'Session', 'OnSessionDataUpdated', nm = 'EED', 'OnEntryEventHandler', nm = 'RVShown', 'OnRvShown', nm = 'FSShown', 'OnInterstitialShown',
                           nm = 'RVCompleted', 'OnRvCompleted', nm = 'FSClosed', 'OnInterstitialClosed', nm = 'IAP', 'OnIapPurchaseProcessed', nm = 'Step_Start', 'OnStepStart', 'OnStepComplete'),
                   if(nm IN ('Step_Start', 'Step_Compete'), toInt32((s - 1) * 3 + intDiv(j, 6) + 2), NULL),
                   if(nm IN ('Level_Start', 'Level_Compete', 'Level_Fail'), toInt32(s), NULL),
                   multiIf(nm = 'IAP', concat('{"Cohort":0,"Name":"NoAds","Price":', if(n % 20 = 0, '2.99', '4.99'), ',"IsPurchased":', if(n % 7 = 0, 'false', 'true'),
                                              ',"Currency":"', if(n % 3 = 0, 'EUR', 'USD'), '","FailReason":"","Placement":"Shop"}'),
                           nm IN ('RVShown', 'FSShown', 'RVCompleted', 'FSClosed'), concat('{"Cohort":0,"Type":"', if(n % 3 = 0, 'RV', 'FS'),
                                              '","Placement":"Level","Currency":"USD","Revenue":', toString((n % 13) / 1000), '}'),
                           '{"Cohort":0,"CurrentMoney":10,"TotalInGameTime":30}'),
                   0,
                   arrayElement(['Linux', 'Windows', 'Android'], n % 3 + 1), arrayElement(['Debian 13', 'Windows 11', 'Android 15'], n % 3 + 1), 'PC', 'en-US'
            FROM (SELECT number, intDiv(number, 100) AS n, number % 100 AS k, 1 + intDiv(number % 100, 20) AS s, number % 20 AS j FROM numbers({{numbers}}))
            WHERE k <= 5 + (n * 7919) % 95 AND (s = 1 OR n % (s + 1) != 0)
            """;
    }
}
