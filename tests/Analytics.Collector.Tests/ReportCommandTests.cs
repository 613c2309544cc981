/*
 * Runs the report command inside the test process and checks its exit code, output and error text.
 * One test fills a collector's SQLite file through a live server and reads it after the server has
 * stopped. The others pass arguments that cannot work, or read an outbox database that WriteOutbox
 * builds by hand, with damaged rows or a foreign layout. In these tests 0 means a report was made,
 * 2 means unusable arguments and 3 means a store that could not be used.
 */
using System.Text.Json.Nodes;
using Analytics.Collector.Report;
using Microsoft.Data.Sqlite;

namespace Analytics.Collector.Tests;

/// <summary>The `report` subcommand on a collector's store and on one player's outbox.</summary>
public sealed class ReportCommandTests
{
    /// <summary>
    /// Output and errors are captured apart, so a test can parse the output as JSON and still check
    /// the warnings.
    /// </summary>
    private static async Task<(int Code, string Output, string Errors)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = await ReportCommand.RunAsync(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public async Task The_report_reads_the_collectors_store_with_filters()
    {
        var folder = Directory.CreateTempSubdirectory("collector-report-").FullName;
        var path = Path.Combine(folder, "events.db");
        // The server is disposed at the end of this statement, so the command reads the file with
        // no collector running on it.
        await using (var server = await CollectorServer.StartAsync($"--Collector:Sqlite:Path={path}"))
            await server.SendAsync(WireEvents.Batch(FunnelFixture.Events()));

        var all = await RunAsync($"--Collector:Sqlite:Path={path}");
        Assert.Equal(0, all.Code);
        Assert.Contains("3 installs", all.Output);
        // The row for step 4: one install, which is 33.3% of the three. The optional \r is needed
        // because $ matches only before \n, while the writer uses the platform's line ending.
        Assert.Matches(@"(?m)^4 +1 +33\.3% +50\.0% +1 min 40 s +0\r?$", all.Output);

        // The filter must narrow the same file from three installs to one. The output is parsed
        // whole, so any extra text beside the JSON would fail the test.
        var version = await RunAsync("--version", "0.5.0", "--json", $"--Collector:Sqlite:Path={path}");
        Assert.Equal(0, version.Code);
        var json = JsonNode.Parse(version.Output)!;
        Assert.Equal(1, json["installs"]!.GetValue<int>());
        Assert.Equal(2, json["steps"]!.AsArray().Count);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each case gives the exit code, a part of the error text, and then the arguments. The last
    /// case addresses a loopback port where no ClickHouse is expected, and its timeout bounds how
    /// long the failure can take.
    /// </summary>
    [Theory]
    [InlineData(2, "unknown option '--bogus'", "--bogus")]
    [InlineData(2, "'from' must be a day", "--from", "25.12.2026")]
    [InlineData(2, "'to' comes before 'from'", "--from", "2026-12-25", "--to", "2026-12-24")]
    [InlineData(2, "'to' must be a day from 1970-01-01 to 2105-12-31, not 9999-12-31", "--to", "9999-12-31")]
    [InlineData(2, "'from' must be a day from 1970-01-01 to 2105-12-31, not 0001-01-01", "--from", "0001-01-01")]
    [InlineData(2, "--local needs a data folder", "--local")]
    [InlineData(3, "No analytics outbox at", "--local", "/nonexistent/folder")]
    [InlineData(3, "No event store at", "--Collector:Sqlite:Path=/nonexistent/folder/events.db")]
    [InlineData(2, "--rebuild-tables is for ClickHouse", "--rebuild-tables")]
    [InlineData(2, "--check-tables is for ClickHouse", "--check-tables")]
    [InlineData(3, "making the report tables again on ClickHouse at http://127.0.0.1:9/ failed", "--rebuild-tables", "--Collector:Store=ClickHouse", "--Collector:ClickHouse:Url=http://127.0.0.1:9/", "--Collector:ClickHouse:TimeoutSeconds=5")]
    public async Task Bad_arguments_and_missing_stores_say_what_is_wrong(int code, string message, params string[] args)
    {
        var run = await RunAsync(args);
        Assert.Equal(code, run.Code);
        Assert.Contains(message, run.Errors);
    }

    [Fact]
    public async Task The_local_report_reads_one_players_outbox_and_names_the_rows_it_leaves_out()
    {
        var dataDir = Directory.CreateTempSubdirectory("nursery-data-").FullName;
        var install = Guid.NewGuid();
        var arc = WireEvents.Arc(install, DateTimeOffset.UtcNow.AddDays(-500), 5, 42);
        // The three damaged rows are added on top of the arc, so the report must still count
        // exactly arc.Count events.
        WriteOutbox(dataDir, arc, corruptRow: true);

        var run = await RunAsync("--local", dataDir);
        Assert.Equal(0, run.Code);
        Assert.Contains($"1 installs, {arc.Count} events", run.Output);
        Assert.Matches(@"(?m)^5 +1 +100\.0% +100\.0% +2 min 49 s +0\r?$", run.Output);
        // Row numbers are the outbox's seq values, which start at 1: the row inserted at list
        // index 2 is row 3, and those at indexes 4 and 5 are rows 5 and 6.
        Assert.Contains("outbox row 3 (", run.Errors);
        Assert.Contains("left out: parameters must be a JSON object", run.Errors);
        // A lone surrogate escaped in a row's parameters is named by its row and left out; the rest is reported.
        Assert.Matches(@"outbox row 5 \([0-9a-f-]{36}\) left out: unreadable row: .*surrogate", run.Errors);
        Assert.Matches(@"outbox row 6 \([0-9a-f-]{36}\) left out: unreadable row: .*surrogate", run.Errors);

        var wrongLayout = Directory.CreateTempSubdirectory("nursery-data-").FullName;
        // The rows are sound this time, so the layout number is the only reason left for refusing.
        // Unlike a damaged row, it stops the whole report with code 3.
        WriteOutbox(wrongLayout, arc, corruptRow: false, layout: 7);
        var refused = await RunAsync("--local", wrongLayout);
        Assert.Equal(3, refused.Code);
        Assert.Contains("has layout 7", refused.Errors);
        Directory.Delete(dataDir, recursive: true);
        Directory.Delete(wrongLayout, recursive: true);
    }

    /// <summary>An outbox in the game client's layout, as the game leaves it when nothing was sent.</summary>
    private static void WriteOutbox(string dataDir, List<JsonObject> events, bool corruptRow, int layout = 1)
    {
        // Without pooling, disposing the connection really closes the file, so the command can
        // open it and the test can delete the folder.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, LocalOutboxReader.FileName)};Pooling=False");
        connection.Open();
        using var schema = connection.CreateCommand();
        schema.CommandText = $"""
            PRAGMA journal_mode=WAL;
            PRAGMA user_version={layout};
            CREATE TABLE outbox (seq INTEGER PRIMARY KEY AUTOINCREMENT, event_id TEXT NOT NULL UNIQUE, install_id TEXT NOT NULL,
              session INTEGER NOT NULL, time_utc TEXT NOT NULL, game_version TEXT NOT NULL, name TEXT NOT NULL,
              operation TEXT NOT NULL, parameters TEXT NOT NULL, attempts INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE outbox_meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
            """;
        schema.ExecuteNonQuery();
        // Flattens each event into the order of the INSERT's columns. The session stays a number,
        // and parameters become JSON text, as the column holds them.
        var rows = events.Select(e => (e["eventId"]!.GetValue<string>(), e["installId"]!.GetValue<string>(), e["session"]!.GetValue<int>(),
            e["timeUtc"]!.GetValue<string>(), e["gameVersion"]!.GetValue<string>(), e["name"]!.GetValue<string>(), e["operation"]!.GetValue<string>(),
            e["parameters"]!.ToJsonString())).ToList();
        // Inserting in ascending order keeps the earlier indexes final. The damaged rows borrow
        // install and time from the first row, so only their parameters are wrong.
        if (corruptRow)
        {
            // Text that is not JSON at all, which must be reported differently from the two rows
            // below.
            rows.Insert(2, (Guid.NewGuid().ToString(), rows[0].Item2, 1, rows[0].Item4, "0.4.0", "Step_Start", "OnStepStart", "{not json"));
            // The doubled backslash stores the escape itself, six plain characters. The JSON is
            // well formed, and trouble starts only when the string is decoded; here the lone
            // surrogate is in a value, in the next row it is in a property name.
            rows.Insert(4, (Guid.NewGuid().ToString(), rows[0].Item2, 1, rows[0].Item4, "0.4.0", "IAP", "OnIapPurchaseProcessed", "{\"Placement\":\"\\ud800\"}"));
            rows.Insert(5, (Guid.NewGuid().ToString(), rows[0].Item2, 1, rows[0].Item4, "0.4.0", "IAP", "OnIapPurchaseProcessed", "{\"Place\\udc00ment\":1}"));
        }
        // Rows are inserted in list order, since AUTOINCREMENT hands out the seq numbers that the
        // test expects in the messages.
        foreach (var r in rows)
        {
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO outbox (event_id, install_id, session, time_utc, game_version, name, operation, parameters) VALUES ($a, $b, $c, $d, $e, $f, $g, $h)";
            insert.Parameters.AddWithValue("$a", r.Item1);
            insert.Parameters.AddWithValue("$b", r.Item2);
            insert.Parameters.AddWithValue("$c", r.Item3);
            insert.Parameters.AddWithValue("$d", r.Item4);
            insert.Parameters.AddWithValue("$e", r.Item5);
            insert.Parameters.AddWithValue("$f", r.Item6);
            insert.Parameters.AddWithValue("$g", r.Item7);
            insert.Parameters.AddWithValue("$h", r.Item8);
            insert.ExecuteNonQuery();
        }
    }
}
