using System.Diagnostics;
using System.Text.Json.Nodes;
using Analytics.Collector.Report;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Analytics.Collector.Tests;

/// <summary>The real game, as a child process, sends its outbox through a fault proxy on a real socket in front of the
/// real collector: every lie, redirect, flood, drip and reset settles nothing, and once the proxy lets the collector
/// through every event of the outbox is stored exactly once, and the key never reaches another address.</summary>
public sealed class FaultProxyEndToEndTests(ITestOutputHelper output)
{
    private static readonly FaultProxy.Fault[] Faults =
    [
        FaultProxy.Fault.HtmlPage, FaultProxy.Fault.LyingCounts, FaultProxy.Fault.LyingZero,
        FaultProxy.Fault.Redirect307, FaultProxy.Fault.HugeWithLength, FaultProxy.Fault.HugeChunked,
        FaultProxy.Fault.Unavailable, FaultProxy.Fault.Unavailable, FaultProxy.Fault.Unavailable,
        FaultProxy.Fault.DripBody, FaultProxy.Fault.DripHead, FaultProxy.Fault.Reset, FaultProxy.Fault.ResetAtOnce,
        FaultProxy.Fault.PassThenReset, FaultProxy.Fault.Redirect308, FaultProxy.Fault.HtmlPage, FaultProxy.Fault.PassThenReset,
    ];

    [Fact]
    public async Task Through_every_fault_each_event_of_the_outbox_arrives_exactly_once_and_the_key_stays_home()
    {
        await using var server = await CollectorServer.StartAsync();
        var dataDir = Directory.CreateTempSubdirectory("nursery-faults-").FullName;

        // A run with no collector leaves its events in the outbox (the cheapest grass: only its events matter here).
        using (var offline = GameProcess.Start(["--headless", "--autoplay", "--seed", "5", "--reset", "--frames", "20000", "--quality", "low", "--data-dir", dataDir]))
        {
            await offline.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(150));
            Assert.Equal(0, offline.ExitCode);
        }
        var waiting = OutboxIds(dataDir);
        Assert.True(waiting.Count >= 12, $"{waiting.Count} events in the outbox");
        // Two rows no collector can take: one whose text holds a lone surrogate, one whose parameters are not JSON.
        var poisoned = Guid.NewGuid().ToString();
        var unreadable = Guid.NewGuid().ToString();
        using (var outbox = new SqliteConnection($"Data Source={Path.Combine(dataDir, LocalOutboxReader.FileName)};Pooling=False"))
        {
            outbox.Open();
            using var insert = outbox.CreateCommand();
            insert.CommandText = """
                INSERT INTO outbox (event_id, install_id, session, time_utc, game_version, name, operation, parameters)
                SELECT $id, install_id, session, time_utc, game_version, name, operation, $parameters FROM outbox ORDER BY seq DESC LIMIT 1
                """;
            insert.Parameters.AddWithValue("$id", poisoned);
            insert.Parameters.AddWithValue("$parameters", "{\"Text\":\"\\ud800\"}");
            insert.ExecuteNonQuery();
            insert.Parameters["$id"].Value = unreadable;
            insert.Parameters["$parameters"].Value = "{\"Text\":";
            insert.ExecuteNonQuery();
        }

        await using var proxy = new FaultProxy(server.Address, Faults);
        // Quick retries and a short wait per request keep the run short; small batches make several of them.
        File.WriteAllText(Path.Combine(dataDir, "analytics-settings.json"), new JsonObject
        {
            ["url"] = proxy.Url.ToString(), ["key"] = CollectorServer.IngestKey,
            ["requestTimeoutSeconds"] = 1, ["retrySeconds"] = 0.05, ["maxRetrySeconds"] = 0.25, ["batchSize"] = 4,
        }.ToJsonString());

        using (var online = GameProcess.Start(["--headless", "--frames", "100000000", "--data-dir", dataDir]))
        {
            var until = DateTime.UtcNow.AddSeconds(120);
            while (!online.HasExited && DateTime.UtcNow < until && (proxy.FaultsLeft > 0 || OutboxIds(dataDir).Count > 0 || !waiting.IsSubsetOf(StoredIds(server))))
                await Task.Delay(100);
            Assert.False(online.HasExited, "the game ended before the outbox was delivered");
            output.WriteLine("requests (second.ms, fault): " + string.Join(", ", proxy.Timeline));
            online.Kill();
            await online.WaitForExitAsync();
        }

        Assert.Equal(0, proxy.FaultsLeft);
        Assert.Empty(OutboxIds(dataDir));
        Assert.Subset(StoredIds(server), waiting);
        // Counted by id over every answer the collector gave: each event stored once; the resends after the
        // resets mid-answer came back as duplicates.
        var fates = proxy.Passed.Where(p => p.Status == 200).SelectMany(p => p.Answer!["verdicts"]!.AsArray())
            .Select(v => (Id: v!["eventId"]!.GetValue<string>(), Fate: v["fate"]!.GetValue<string>())).ToList();
        foreach (var id in waiting) Assert.Equal(1, fates.Count(f => f.Id == id && f.Fate == "accepted"));
        Assert.Contains(fates, f => f.Fate == "duplicate" && waiting.Contains(f.Id));
        // The poisoned event was refused once with its reason, the others of its batch stored; neither bad row is ever sent again.
        Assert.Equal([poisoned], fates.Where(f => f.Fate == "rejected").Select(f => f.Id));
        Assert.DoesNotContain(fates, f => f.Id == unreadable);
        var refused = RefusedRows(dataDir);
        Assert.Equal(new[] { poisoned, unreadable }.Order(), refused.Select(r => r.Id).Order());
        Assert.Contains("well-formed", refused.Single(r => r.Id == poisoned).Reason);
        Assert.Contains("not JSON", refused.Single(r => r.Id == unreadable).Reason);
        Assert.Equal(fates.Where(f => f.Fate == "accepted").Select(f => f.Id).Distinct().Count(), await server.RowsAsync());

        Assert.Equal(0, proxy.Redirected.Connections);
        Assert.DoesNotContain(CollectorServer.IngestKey, proxy.Redirected.Received.ToString());
        Assert.True(proxy.HugeBytesWritten < 32L * 1024 * 1024, $"the game let {proxy.HugeBytesWritten} bytes of the huge answers through");

        var log = File.ReadAllText(Path.Combine(dataDir, "nursery.log"));
        Assert.DoesNotContain(CollectorServer.IngestKey, log);
        Assert.Single(log.Split('\n'), l => l.Contains("not the collector's answer"));
        Assert.Single(log.Split('\n'), l => l.Contains("redirects are not followed"));
        Assert.Single(log.Split('\n'), l => l.Contains("refused 1 of") && l.Contains(poisoned));
        Assert.Single(log.Split('\n'), l => l.Contains("set aside, not sent") && l.Contains(unreadable));
        Directory.Delete(dataDir, recursive: true);
    }

    private static HashSet<string> OutboxIds(string dataDir)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, LocalOutboxReader.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT event_id FROM outbox";
        using var reader = command.ExecuteReader();
        var ids = new HashSet<string>();
        while (reader.Read()) ids.Add(reader.GetString(0));
        return ids;
    }

    private static List<(string Id, string Reason)> RefusedRows(string dataDir)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, LocalOutboxReader.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT event_id, reason FROM outbox_refused";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetString(1)));
        return rows;
    }

    private static HashSet<string> StoredIds(CollectorServer server)
    {
        using var connection = new SqliteConnection($"Data Source={server.SqlitePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT event_id FROM events";
        using var reader = command.ExecuteReader();
        var ids = new HashSet<string>();
        while (reader.Read()) ids.Add(reader.GetString(0));
        return ids;
    }
}
