/*
 * Posts the same set of batches to a running collector and compares the four context columns of
 * each stored event with what the batch should leave behind. SendAsync sends the batches and
 * returns the expected columns by event id; each test then reads the store directly, past the
 * collector. Two tests start from no table, and two first build a table without the context
 * columns that already holds one row, 'e', before the collector starts on it. The ClickHouse tests
 * share one server through the collection's fixture, and each works in a database of its own.
 */
using System.Text;
using System.Text.Json.Nodes;
using Analytics.Collector.Hosting;
using Analytics.Collector.Storage;
using Microsoft.Data.Sqlite;

namespace Analytics.Collector.Tests;

/// <summary>The context a game sends beside its events (platform, OS, device model, locale): stored with every event
/// on both stores, cleaned rather than refused, empty for older builds, and added to tables made before it.</summary>
[Collection(ClickHouseCollection.Name)]
public sealed class BatchContextTests(ClickHouseFixture clickHouse)
{
    // What the game says, and what each store keeps of it, per batch.
    private static readonly (string Context, string[] Stored)[] Batches =
    [
        ("""{"platform":"desktop","os":"Linux 6.1.0","deviceModel":"ThinkPad X1","locale":"de-DE"}""", ["desktop", "Linux 6.1.0", "ThinkPad X1", "de-DE"]),
        // A bad value is cleaned, cut or (when it cannot be read as text at all) dropped, never a reason to refuse the events beside it.
        ("""{"platform":"desk\ntop\u0000","os":"\ud800Windows","deviceModel":7,"locale":""" + "\"" + new string('x', 80) + "\"}", ["desktop", "", "", new string('x', 64)]),
        ("null", ["", "", "", ""]),
        ("""{"platform":"ios","future":"ignored"}""", ["ios", "", "", ""]),
    ];

    [Fact]
    public async Task The_context_of_each_batch_is_stored_with_its_events_on_SQLite()
    {
        await using var server = await CollectorServer.StartAsync();
        var expected = await SendAsync(server, withoutContext: true);
        await using var connection = new SqliteConnection($"Data Source={server.SqlitePath}");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // The column order here must match the order in Stored: platform, os, device model,
        // locale.
        command.CommandText = "SELECT event_id, platform, os, device_model, locale FROM events";
        var stored = new Dictionary<string, string[]>();
        // GetString throws on NULL, so this read also shows that a missing context is stored as
        // empty text and not as NULL.
        await using (var reader = await command.ExecuteReaderAsync())
            while (await reader.ReadAsync()) stored[reader.GetString(0)] = [reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)];
        Check(expected, stored);
    }

    [ClickHouseFact]
    public async Task The_context_of_each_batch_is_stored_with_its_events_on_ClickHouse()
    {
        // The settings carry a newly made database name, so the rows read back below can only come
        // from this test.
        var settings = clickHouse.CollectorSettings();
        await using var server = await CollectorServer.StartAsync(settings);
        var expected = await SendAsync(server, withoutContext: true);
        Check(expected, await ClickHouseRowsAsync(Database(settings)));
    }

    [Fact]
    public async Task An_SQLite_table_made_before_the_context_columns_gets_them_at_start_and_keeps_its_rows()
    {
        var folder = Directory.CreateTempSubdirectory("collector-old-").FullName;
        var file = Path.Combine(folder, "events.db");
        // Pooling is off so that disposing the connection really closes the file before the
        // collector opens it.
        await using (var old = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            await old.OpenAsync();
            await using var create = old.CreateCommand();
            // The table has the event columns but none of the four context columns, and its one
            // row is what the upgrade has to keep.
            create.CommandText = """
                CREATE TABLE events (install_id TEXT NOT NULL, event_id TEXT NOT NULL, session INTEGER NOT NULL, time_ms INTEGER NOT NULL,
                  game_version TEXT NOT NULL, name TEXT NOT NULL, operation TEXT NOT NULL, current_step INTEGER, current_level INTEGER,
                  parameters TEXT NOT NULL, received_ms INTEGER NOT NULL, PRIMARY KEY (install_id, event_id)) WITHOUT ROWID;
                INSERT INTO events VALUES ('i', 'e', 1, 0, '0.3.0', 'FirstRun', 'OnFirstRun', NULL, NULL, '{}', 0);
                """;
            await create.ExecuteNonQueryAsync();
        }
        await using var server = await CollectorServer.StartAsync($"--Collector:Sqlite:Path={file}");
        var expected = await SendAsync(server, withoutContext: false);
        // The extra one is the old row 'e', which was never sent and so is not in the expected
        // set.
        Assert.Equal(expected.Count + 1, await server.RowsAsync());
        await using var connection = new SqliteConnection($"Data Source={file}");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // In SQL, joining with NULL gives NULL, so the result "|||" proves that all four columns
        // of the old row are empty text.
        command.CommandText = "SELECT platform || '|' || os || '|' || device_model || '|' || locale FROM events WHERE event_id = 'e'";
        Assert.Equal("|||", await command.ExecuteScalarAsync());
    }

    [ClickHouseFact]
    public async Task A_ClickHouse_table_made_before_the_context_columns_gets_them_at_start_and_keeps_its_rows()
    {
        var settings = clickHouse.CollectorSettings();
        var database = Database(settings);
        using var client = new ClickHouseClient(new ClickHouseOptions { Url = clickHouse.Server.HttpUrl });
        // The settings only name the database. It has to be created here, with its table, before
        // the collector starts and finds them.
        await client.QueryAsync($"CREATE DATABASE {database}", CancellationToken.None);
        await client.QueryAsync($"""
            CREATE TABLE {database}.events (install_id String, event_id String, session UInt32, time_ms Int64,
              time DateTime MATERIALIZED toDateTime(intDiv(time_ms, 1000)), game_version String, name String, operation String,
              current_step Nullable(Int32), current_level Nullable(Int32), parameters String, received_ms Int64)
            ENGINE = ReplacingMergeTree PARTITION BY toYYYYMM(time) ORDER BY (install_id, event_id)
            """, CancellationToken.None);
        // The doubled braces are an escape in the interpolated string, so the stored parameters
        // are '{}'. The time column is computed from time_ms and is not inserted; the step and
        // level columns are left out and become NULL.
        await client.QueryAsync($"INSERT INTO {database}.events (install_id, event_id, session, time_ms, game_version, name, operation, parameters, received_ms) VALUES ('i', 'e', 1, 0, '0.3.0', 'FirstRun', 'OnFirstRun', '{{}}', 0)", CancellationToken.None);
        await using var server = await CollectorServer.StartAsync(settings);
        var expected = await SendAsync(server, withoutContext: false);
        var rows = await ClickHouseRowsAsync(database);
        Assert.Equal(["", "", "", ""], rows["e"]);
        // The old row was checked on its own above and must go, because Check wants exactly as
        // many rows as were sent.
        rows.Remove("e");
        Check(expected, rows);
    }

    /// <summary>Sends one batch per context (and one of an older build without any); returns each event id's expected columns.</summary>
    private static async Task<Dictionary<string, string[]>> SendAsync(CollectorServer server, bool withoutContext)
    {
        var expected = new Dictionary<string, string[]>();
        var batches = Batches.Select(b => (b.Context, b.Stored)).ToList();
        // This null means that the body has no context property at all, unlike the "null" text in
        // Batches, which sends the property with a JSON null.
        if (withoutContext) batches.Add((null!, ["", "", "", ""]));
        foreach (var (context, stored) in batches)
        {
            var arc = WireEvents.Arc(Guid.NewGuid(), DateTimeOffset.UtcNow.AddHours(-1), 3, 30);
            // A context belongs to the whole batch, so each of its events expects the same four
            // columns.
            foreach (var e in arc) expected[e["eventId"]!.GetValue<string>()] = stored;
            var events = WireEvents.Batch(arc.Cast<JsonNode>());
            // The context goes first in the body here, where a streaming reader meets it before the events.
            var body = context is null ? events : "{\"context\":" + context + "," + events[1..];
            // The body above is spliced as text: the batch loses its opening brace and gets a new
            // one in front of the context. For example, {"a":1} with the context null becomes
            // {"context":null,"a":1}.
            var answer = await server.SendAsync(body);
            // Full acceptance shows that even the batch with the damaged context lost none of its
            // events.
            Assert.Equal(arc.Count, answer.Accepted);
        }
        return expected;
    }

    private static void Check(Dictionary<string, string[]> expected, Dictionary<string, string[]> stored)
    {
        // Comparing the counts first catches rows that nobody sent; the loop then fails on an
        // expected id that is missing or has other columns.
        Assert.Equal(expected.Count, stored.Count);
        foreach (var (id, columns) in expected) Assert.Equal(columns, stored[id]);
    }

    private async Task<Dictionary<string, string[]>> ClickHouseRowsAsync(string database)
    {
        using var client = new ClickHouseClient(new ClickHouseOptions { Url = clickHouse.Server.HttpUrl });
        // The values travel as hex so that a tab or line break inside one could not upset the
        // splitting below; "ios" arrives as 696F73.
        var text = await client.QueryAsync($"SELECT event_id, hex(platform), hex(os), hex(device_model), hex(locale) FROM {database}.events", CancellationToken.None);
        // Empty entries are dropped between lines but kept between tabs, since an empty column is
        // an empty field: "e" followed by four tabs gives four empty strings. An event id that
        // appears twice makes ToDictionary throw.
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t'))
            .ToDictionary(r => r[0], r => r.Skip(1).Select(h => Encoding.UTF8.GetString(Convert.FromHexString(h))).ToArray());
    }

    /// <summary>
    /// Takes the name back out of the settings, so "--Collector:ClickHouse:Database=test_ab" gives
    /// "test_ab". Single throws unless exactly one setting has this prefix.
    /// </summary>
    private static string Database(string[] settings) =>
        settings.Single(s => s.StartsWith("--Collector:ClickHouse:Database=", StringComparison.Ordinal)).Split('=')[1];
}
