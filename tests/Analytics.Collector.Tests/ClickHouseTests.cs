/*
 * Runs the collector against a real ClickHouse server and checks what it stores, refuses and
 * reports. A test asks the shared fixture for settings, starts a CollectorServer with them, posts
 * event batches over HTTP, and then reads back through the server's Store, through the report
 * command or straight from ClickHouse with a ClickHouseClient. The direct client serves where the
 * collector's own view would prove too little: which databases exist, a forced merge, and how a
 * literal is read. Several scenarios are shared with the tests of other stores and differ only in
 * the settings passed in.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Analytics.Collector.Hosting;
using Analytics.Collector.Report;
using Analytics.Collector.Storage;

namespace Analytics.Collector.Tests;

/// <summary>The collector on a real ClickHouse: the same funnel as on SQLite, resends counted once, literals that stay literals.</summary>
[Collection(ClickHouseCollection.Name)]
public sealed class ClickHouseTests(ClickHouseFixture clickHouse)
{
    /// <summary>
    /// SQLite serves as the reference: both stores get identical bodies, so a difference between
    /// the reports comes from the stores and not from the data.
    /// </summary>
    [ClickHouseFact]
    public async Task The_funnel_on_ClickHouse_is_the_funnel_on_SQLite_for_the_same_events()
    {
        // Without settings a collector uses its embedded SQLite file, so the two servers differ
        // only in where they store events.
        await using var onClickHouse = await CollectorServer.StartAsync(clickHouse.CollectorSettings());
        await using var onSqlite = await CollectorServer.StartAsync();
        // The 41 added arcs split by the parity of i: 21 of them carry version 0.4.0 and 20 carry
        // 0.6.0.
        var events = FunnelFixture.Events();
        // More installs with spread-out times, so the medians rest on many values, odd and even counts alike.
        for (var i = 0; i < 41; i++)
            events.AddRange(WireEvents.Arc(Guid.NewGuid(), FunnelFixture.DayOne.AddMinutes(i), 2 + i % 7, 5 + i * 3.5, i % 2 == 0 ? "0.4.0" : "0.6.0"));
        // The last chunk can be shorter than 200, so the expected count below is the chunk's own
        // length. Both servers must accept the full chunk, otherwise the reports would be compared
        // over different events.
        foreach (var batch in events.Chunk(200))
        {
            var body = WireEvents.Batch(batch);
            Assert.Equal(batch.Length, (await onClickHouse.SendAsync(body)).Accepted);
            Assert.Equal(batch.Length, (await onSqlite.SendAsync(body)).Accepted);
        }
        var day = DateOnly.FromDateTime(FunnelFixture.DayOne.UtcDateTime);
        // The filters cover no restriction, a version alone, a version with a single day as both
        // bounds, a day bound without a version, and the version text "none".
        foreach (var filter in new[] { ReportFilter.All, new ReportFilter("0.4.0"), new ReportFilter("0.6.0", day, day), new ReportFilter(null, day.AddDays(1)), new ReportFilter("none") })
        {
            var expected = await onSqlite.Store.ReadFunnelAsync(filter, CancellationToken.None);
            var actual = await onClickHouse.Store.ReadFunnelAsync(filter, CancellationToken.None);
            // Comparing the JSON text checks nested lists by content and order, and a failure
            // shows the place where the two reports part.
            Assert.Equal(JsonSerializer.Serialize(expected), JsonSerializer.Serialize(actual));
        }

        // The first ClickHouse store now holds the 41 extra installs, so the fixture's own
        // expectations need a store that has received the fixture events alone. This relies on a
        // second call to CollectorSettings leading to a store without those rows.
        await using var fixtureOnly = await CollectorServer.StartAsync(clickHouse.CollectorSettings());
        await fixtureOnly.SendAsync(WireEvents.Batch(FunnelFixture.Events()));
        await FunnelFixture.CheckAsync(f => fixtureOnly.Store.ReadFunnelAsync(f, CancellationToken.None));
    }

    [ClickHouseFact]
    public async Task The_report_command_reads_ClickHouse_and_never_creates_a_table()
    {
        // The settings are kept in a variable because the report command must later open the same
        // database that the server wrote to.
        var settings = clickHouse.CollectorSettings();
        // The server is disposed at the end of this statement, so the report command has to work
        // from the stored data with no collector running.
        await using (var server = await CollectorServer.StartAsync(settings))
            await server.SendAsync(WireEvents.Batch(FunnelFixture.Events()));
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, await ReportCommand.RunAsync([.. settings, "--version", "0.4.0"], output, errors));
        Assert.Contains("2 installs", output.ToString());

        var missing = new StringWriter();
        // The first two settings are reused by position and the database is replaced, so this
        // array depends on the order in which CollectorSettings returns them.
        string[] elsewhere = [settings[0], settings[1], "--Collector:ClickHouse:Database=never_made"];
        // A missing database must end in exit code 3 with its name on the error writer, where the
        // successful run above returned 0.
        Assert.Equal(3, await ReportCommand.RunAsync(elsewhere, new StringWriter(), missing));
        Assert.Contains("never_made", missing.ToString());
        // The server itself is asked for its databases, because a report that failed could still
        // have created one on the way.
        using var client = new ClickHouseClient(new ClickHouseOptions { Url = clickHouse.Server.HttpUrl });
        Assert.DoesNotContain("never_made", await client.QueryAsync("SHOW DATABASES", CancellationToken.None));
    }

    [ClickHouseFact]
    public async Task A_batch_resent_three_times_is_stored_once_and_refusals_store_nothing()
    {
        await using var server = await CollectorServer.StartAsync(clickHouse.CollectorSettings());
        var events = WireEvents.Arc(Guid.NewGuid(), DateTimeOffset.UtcNow.AddHours(-1), 6, 15);
        // The body is built once and posted four times in total, so the resends carry the same
        // events with the same ids.
        var body = WireEvents.Batch(events);
        Assert.Equal(events.Count, (await server.SendAsync(body)).Accepted);
        for (var i = 0; i < 3; i++)
        {
            var again = await server.SendAsync(body);
            // A resend still gets a 200 answer, but each of its events is counted as a duplicate
            // and none as accepted.
            Assert.Equal((0, events.Count), (again.Accepted, again.Duplicates));
        }
        Assert.Equal(events.Count, await server.RowsAsync());

        // The refused batch belongs to a new install, so storing it by mistake would raise both
        // the row count and the install count checked at the end.
        using (var wrongKey = await server.PostAsync(WireEvents.Batch(WireEvents.Arc(Guid.NewGuid(), DateTimeOffset.UtcNow, 3, 1)), "wrong"))
            Assert.Equal(System.Net.HttpStatusCode.Unauthorized, wrongKey.StatusCode);
        // An unknown event name is refused by itself inside a 200 answer, which SendAsync
        // requires, while the cut-off JSON below makes the whole request a 400.
        var unknown = WireEvents.Event("Drop_Table", "OnCustomEvent", DateTimeOffset.UtcNow);
        Assert.Single((await server.SendAsync(WireEvents.Batch(unknown))).Rejected);
        using (var malformed = await server.PostAsync("{\"events\":[{"))
            Assert.Equal(System.Net.HttpStatusCode.BadRequest, malformed.StatusCode);
        Assert.Equal(events.Count, await server.RowsAsync());
        var report = await server.Store.ReadFunnelAsync(ReportFilter.All, CancellationToken.None);
        Assert.Equal((1, events.Count), (report.Installs, report.Events));
    }

    [ClickHouseFact]
    public async Task Without_the_duplicate_check_a_resent_batch_is_still_counted_once_and_merged_to_one_row()
    {
        // The settings are also needed after the start, to find the name of the database for the
        // merge.
        var settings = clickHouse.CollectorSettings();
        await using var server = await CollectorServer.StartAsync([.. settings, "--Collector:ClickHouse:CheckDuplicates=false"]);
        var events = WireEvents.Arc(Guid.NewGuid(), DateTimeOffset.UtcNow.AddHours(-1), 6, 15);
        var body = WireEvents.Batch(events);
        // With the check switched off the collector answers all three sends as fully accepted, so
        // the answers no longer reveal a resend and only the stored data can.
        for (var i = 0; i < 3; i++) Assert.Equal(events.Count, (await server.SendAsync(body)).Accepted);
        // The report is read before the forced merge, so it has to count the install and its
        // events once even if copies still lie in the table.
        var report = await server.Store.ReadFunnelAsync(ReportFilter.All, CancellationToken.None);
        Assert.Equal((1, events.Count), (report.Installs, report.Events));
        Assert.All(report.Steps, s => Assert.Equal(1, s.Installs));
        Assert.Equal([new LevelRow(1, 1, 1, 0, 1)], report.Levels);

        // Single throws if the database setting is absent or given twice, and taking the second
        // part of the split assumes a name without an equals sign.
        var database = settings.Single(s => s.StartsWith("--Collector:ClickHouse:Database=", StringComparison.Ordinal)).Split('=')[1];
        using var client = new ClickHouseClient(new ClickHouseOptions { Url = clickHouse.Server.HttpUrl });
        // ClickHouse merges table parts in the background at a time of its own choosing. Forcing
        // the merge here makes the row count that follows dependable.
        await client.QueryAsync($"OPTIMIZE TABLE {database}.events FINAL", CancellationToken.None);
        Assert.Equal(events.Count, await server.RowsAsync());
    }

    [ClickHouseFact]
    public async Task Copies_of_a_batch_sent_at_once_are_stored_once_on_ClickHouse()
    {
        await using var server = await CollectorServer.StartAsync(clickHouse.CollectorSettings());
        await IngestTests.SendConcurrentCopiesAsync(server);
    }

    [ClickHouseFact]
    public async Task Events_with_text_that_can_never_be_stored_are_refused_one_by_one_and_the_rest_is_stored_on_ClickHouse()
    {
        await using var server = await CollectorServer.StartAsync(clickHouse.CollectorSettings());
        await PoisonedBatch.SendAsync(server);
    }

    [ClickHouseFact]
    public async Task A_thousand_clients_arcs_are_stored_once_on_ClickHouse()
    {
        // Four writers, so requests are split between inserts running side by side.
        await using var server = await CollectorServer.StartAsync([.. clickHouse.CollectorSettings(), "--Collector:ClickHouse:Writers=4"]);
        var outcome = await LoadTests.SendArcsAsync(server, DateTimeOffset.UtcNow.AddHours(-2));
        // The counts must match exactly: a first send reported as a duplicate, or a resend
        // reported as accepted, breaks one side of the pair.
        Assert.Equal((outcome.Sent, outcome.Resent), (outcome.Accepted, outcome.Duplicates));
        Assert.Equal(outcome.Sent, await server.RowsAsync());
        Assert.Equal(LoadTests.Clients, (await server.Store.ReadFunnelAsync(ReportFilter.All, CancellationToken.None)).Installs);
    }

    [ClickHouseFact]
    public async Task A_cluster_the_servers_cannot_serve_stops_the_start_saying_what_is_missing()
    {
        // The start itself has to throw, so there is no server to dispose here.
        var unknown = await Assert.ThrowsAsync<CollectorConfigurationException>(() =>
            CollectorServer.StartAsync([.. clickHouse.CollectorSettings(), "--Collector:ClickHouse:Cluster=nursery_cluster"]));
        Assert.True(unknown.Message.Contains("has no cluster 'nursery_cluster' in its <remote_servers>"), unknown.Message);

        // The cluster is known but no ZooKeeper is configured: ClickHouse's own words do not say what is missing.
        using var alone = ClickHouseServer.Start(ClickHouseServer.FreePort(), ClickHouseServer.FreePort(),
            $"<remote_servers><nursery_cluster><shard><replica><host>127.0.0.1</host><port>{ClickHouseServer.FreePort()}</port></replica></shard></nursery_cluster></remote_servers>");
        // These settings are written out in full because they must point at the server started
        // just above, whose configuration knows the cluster, and not at the shared one.
        var noZooKeeper = await Assert.ThrowsAsync<CollectorConfigurationException>(() => CollectorServer.StartAsync(
            "--Collector:Store=ClickHouse", $"--Collector:ClickHouse:Url={alone.HttpUrl}", "--Collector:ClickHouse:Cluster=nursery_cluster"));
        Assert.True(noZooKeeper.Message.Contains("distributed DDL needs ZooKeeper") && noZooKeeper.Message.Contains("<distributed_ddl>"), noZooKeeper.Message);
    }

    /// <summary>
    /// Texts that a careless quoting would change or end early. A backslash followed by a quote
    /// breaks an escape that handles quotes only, and the four characters \x41 must not turn into
    /// the letter A.
    /// </summary>
    public static TheoryData<string> Texts() =>
    [
        "", "plain", "it's", "back\\slash", "\\'", "'; DROP TABLE x; --", "line\nbreak\r\ttab", "nul\0byte", "\u0001\u001f\u007f",
        "ünïcødé 漢字 \U0001F476", "\\x41", "?query=1", "{database}",
    ];

    [ClickHouseFact]
    public async Task Every_quoted_text_reaches_ClickHouse_as_the_same_text()
    {
        using var client = new ClickHouseClient(new ClickHouseOptions { Url = clickHouse.Server.HttpUrl });
        foreach (var text in Texts())
        {
            // Hex keeps tabs, line breaks and control characters out of the answer, which is one
            // tab-separated row. For "it's" that row is 69742773 and 4.
            var answer = (await client.QueryAsync($"SELECT hex({ClickHouseLiteral.Quote(text)}), length({ClickHouseLiteral.Quote(text)})", CancellationToken.None)).TrimEnd('\n');
            // ClickHouse's length counts bytes, not characters, so the expectation is taken from
            // UTF-8: the emoji in the list is two chars in C# but four bytes here.
            var bytes = Encoding.UTF8.GetBytes(text);
            Assert.Equal($"{Convert.ToHexString(bytes)}\t{bytes.Length}", answer);
        }
        // The magnitude of long.MinValue is one more than long.MaxValue, so this is the number
        // that fails first if sign and digits are handled apart.
        Assert.Equal("-9223372036854775808", (await client.QueryAsync($"SELECT {ClickHouseLiteral.Quote(long.MinValue)}", CancellationToken.None)).Trim());
        var id = Guid.NewGuid();
        Assert.Equal(id.ToString(), (await client.QueryAsync($"SELECT {ClickHouseLiteral.Quote(id)}", CancellationToken.None)).Trim());
    }
}
