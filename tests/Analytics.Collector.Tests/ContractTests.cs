/*
 * Checks that the game's analytics client and the collector agree on names and limits. One test
 * runs the real client against a running collector and compares the names stored in SQLite with
 * the full list of event names. The other builds events by hand, one exactly at a limit and one
 * just past it, and reads the verdicts.
 */
using System.Text.Json.Nodes;
using KiruGames.Analytics;
using Microsoft.Data.Sqlite;

namespace Analytics.Collector.Tests;

/// <summary>The game and the collector read one contract: what the game sends, the collector stores.</summary>
public sealed class ContractTests
{
    [Fact]
    public async Task Every_event_the_game_can_send_reaches_the_collectors_table()
    {
        await using var server = await CollectorServer.StartAsync();
        using var log = Engine.Logging.Log.Capture();
        // The waits are cut to milliseconds so that retries and idle pauses do not stretch the
        // test.
        using var client = new RemoteAnalyticsClient(new AnalyticsClientSettings
        {
            Url = server.Address,
            Key = CollectorServer.IngestKey,
            InitialBackoff = TimeSpan.FromMilliseconds(20),
            MaxBackoff = TimeSpan.FromMilliseconds(100),
            IdleWait = TimeSpan.FromMilliseconds(20),
        }, dataDirectory: null);
        client.Initialize();
        client.BeginSession();
        foreach (var name in AnalyticsEventNames.All)
        {
            var bag = new AnalyticsParameters();
            bag.SetInt("CurrentStep", 1);
            bag.SetString("Placement", "p0");
            client.RecordEvent(name, IngestContract.StepStartOperation, bag);
        }
        client.EndFrame();
        // Flush returning true shows only that the outbox took the events; their delivery is
        // awaited in the loop below.
        Assert.True(client.Flush(TimeSpan.FromSeconds(20)), "the outbox did not take the events");
        // Sending runs on the client's own thread: frames go on until the outbox is empty.
        for (var frame = 0; frame < 3000 && client.ReadOutbox().Count > 0; frame++)
        {
            // With 3000 rounds of at least about 10 ms, the loop gives delivery some 30 seconds
            // before the outbox check fails.
            client.EndFrame();
            await Task.Delay(10);
        }
        Assert.True(client.ReadOutbox().Count == 0, "the outbox did not empty: " + string.Join(" / ", log.Messages.Distinct()));

        // Both sides are ordered by ordinal value, so the lists compare position by position. A
        // name stored twice fails just as a missing one does.
        Assert.Equal(AnalyticsEventNames.All.Order(StringComparer.Ordinal), await StoredNamesAsync(server));
        Assert.Empty(client.ReadRefused().Newest);
    }

    [Theory]
    [InlineData("parameters", IngestContract.MaxParameters)]
    [InlineData("key", IngestContract.MaxKeyLength)]
    [InlineData("text", IngestContract.MaxTextLength)]
    [InlineData("name", IngestContract.MaxFieldLength)]
    public async Task An_event_at_a_limit_of_the_contract_is_stored_and_one_past_it_is_refused(string what, int limit)
    {
        // Names longer than any the game sends are listed for the name case, so only their length can refuse them.
        string[] settings = what == "name" ? ["--Collector:EventNames:0=" + new string('N', limit), "--Collector:EventNames:1=" + new string('N', limit + 1)] : [];
        await using var server = await CollectorServer.StartAsync(settings);
        // Stretches just one dimension to the given size and leaves the rest ordinary, so a
        // refusal can only come from the limit under test.
        JsonObject At(int size)
        {
            var parameters = new JsonObject();
            var name = AnalyticsEventNames.StepStartKey;
            switch (what)
            {
                // The index in the key keeps the names distinct; equal keys would overwrite each
                // other and leave fewer parameters than size.
                case "parameters": for (var i = 0; i < size; i++) parameters["P" + i] = i; break;
                case "key": parameters[new string('k', size)] = 1; break;
                case "text": parameters["Text"] = new string('t', size); break;
                default: name = new string('N', size); break;
            }
            return WireEvents.Event(name, IngestContract.StepStartOperation, DateTimeOffset.UtcNow, parameters: parameters);
        }
        // Both events travel in one batch, which also shows that the refused one does not take its
        // neighbour down with it.
        var answer = await server.SendAsync(WireEvents.Batch(At(limit), At(limit + 1)));
        Assert.Equal(["accepted", "rejected"], answer.Verdicts.Select(v => v.Fate));
        // The reason has to name the limit itself, so a refusal on other grounds does not pass for
        // this one.
        Assert.Contains(limit.ToString(System.Globalization.CultureInfo.InvariantCulture), answer.Verdicts[1].Reason);
    }

    private static async Task<string[]> StoredNamesAsync(CollectorServer server)
    {
        // Opens the file directly and read-only while the collector is still running, so the check
        // does not depend on the collector's own reading code.
        await using var connection = new SqliteConnection($"Data Source={server.SqlitePath};Mode=ReadOnly");
        await connection.OpenAsync();
        await using var query = connection.CreateCommand();
        // Binary collation matches the ordinal order the test applies to the expected names.
        query.CommandText = "SELECT name FROM events ORDER BY name COLLATE BINARY";
        var names = new List<string>();
        await using var reader = await query.ExecuteReaderAsync();
        while (await reader.ReadAsync()) names.Add(reader.GetString(0));
        return [.. names];
    }
}
