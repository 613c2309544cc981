/*
 * Drives two collectors, each connected to a different server of one two-shard cluster, while
 * sixteen senders post batches and one server is killed and restarted. Senders take batches from a
 * shared counter and repeat a batch until it is answered 200, recording answers and refusals in
 * concurrent bags. The main flow watches the settled count to time the kill and the refusals to
 * time the restart. Once the senders finish, it compares the ids sent with the rows stored, over
 * the whole cluster and per shard, and then has ClusterReport rebuild and check the report tables.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Analytics.Collector.Hosting;
using Analytics.Collector.Storage;

namespace Analytics.Collector.Tests;

/// <summary>The collector on a real two-shard cluster: the tables it creates there, and no event lost or doubled when a
/// shard's server is killed in the middle of the ingest.</summary>
public sealed class ClusterTests
{
    private const int Installs = 160;
    private const int Senders = 16;
    /// <summary>
    /// Small batches mean many requests, which leaves plenty of them unsettled when the shard goes
    /// down.
    /// </summary>
    private const int BatchSize = 5;

    [ClusterFact]
    public async Task Two_collectors_store_every_event_once_across_the_shards_while_a_shard_is_killed_and_restarted()
    {
        using var cluster = ClickHouseCluster.Start();
        // The two collectors differ only in the server they connect to; database and cluster are
        // the same, so both write to one set of tables.
        string[] Settings(ClickHouseServer server) =>
        [
            "--Collector:Store=ClickHouse", $"--Collector:ClickHouse:Url={server.HttpUrl}", "--Collector:ClickHouse:Database=nursery",
            $"--Collector:ClickHouse:Cluster={ClickHouseCluster.Name}", "--Collector:ClickHouse:TimeoutSeconds=60",
        ];
        await using var first = await CollectorServer.StartAsync(Settings(cluster.Servers[0]));
        await using var second = await CollectorServer.StartAsync(Settings(cluster.Servers[1]));
        CollectorServer[] collectors = [first, second];

        var start = DateTimeOffset.UtcNow.AddHours(-3);
        var batches = new List<string>();
        // These ids are the reference for the final comparison with the stored rows.
        var sent = new HashSet<string>();
        for (var i = 0; i < Installs; i++)
        {
            var arc = WireEvents.Arc(Guid.NewGuid(), start.AddSeconds(i), 6, 20);
            foreach (var e in arc) sent.Add(e["eventId"]!.GetValue<string>());
            // Chunking one arc at a time keeps each batch to a single install, and the last chunk
            // of an arc may hold fewer than five events.
            batches.AddRange(arc.Chunk(BatchSize).Select(b => WireEvents.Batch(b.Cast<JsonNode>())));
        }

        var settled = 0;
        var refusals = new ConcurrentBag<(HttpStatusCode Status, string Body)>();
        var answers = new ConcurrentBag<(int Size, CollectorServer.Answer Answer)>();
        // Bounds the polling loops and the retries, so a shard that does not come back fails the
        // test instead of hanging it.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        // Starts at -1 because Interlocked.Increment returns the new value: the first sender gets
        // 0, and no two senders get the same batch.
        var next = -1;
        var senders = Enumerable.Range(0, Senders).Select(s => Task.Run(async () =>
        {
            // Half the senders talk to each collector; each resends its batch until it is settled, as the game does.
            var collector = collectors[s % 2];
            int b;
            while ((b = Interlocked.Increment(ref next)) < batches.Count)
            {
                while (true)
                {
                    limit.Token.ThrowIfCancellationRequested();
                    using var response = await collector.PostAsync(batches[b]);
                    if (response.StatusCode == HttpStatusCode.OK)
                    {
                        var answer = JsonSerializer.Deserialize<CollectorServer.Answer>(await response.Content.ReadAsStringAsync(), CollectorServer.AnswerJson)!;
                        // The size is read from the body itself, since not every batch holds
                        // BatchSize events.
                        answers.Add((JsonNode.Parse(batches[b])!["events"]!.AsArray().Count, answer));
                        Interlocked.Increment(ref settled);
                        break;
                    }
                    refusals.Add((response.StatusCode, await response.Content.ReadAsStringAsync()));
                    await Task.Delay(100, limit.Token);
                }
            }
        }, limit.Token)).ToList();

        // Shard 2's server dies with a third of the batches settled, stays down a while, and comes back on its data.
        while (Volatile.Read(ref settled) < batches.Count / 3) await Task.Delay(5, limit.Token);
        cluster.Servers[1].Kill();
        // Down until the senders have been refused for it a few times.
        while (refusals.Count < Senders && !senders.All(t => t.IsCompleted)) await Task.Delay(5, limit.Token);
        // Read before the restart, so it counts only batches settled up to then; the later check
        // uses it to prove that work was still open during the outage.
        var settledWhileDown = Volatile.Read(ref settled);
        cluster.Servers[1].Restart();
        await Task.WhenAll(senders);

        Assert.True(!refusals.IsEmpty, "the kill came after the ingest had ended");
        Assert.All(refusals, r => Assert.True(r.Status == HttpStatusCode.ServiceUnavailable, $"{(int)r.Status}: {r.Body}"));
        Assert.True(settledWhileDown < batches.Count, "every batch was settled before the shard came back");
        Assert.All(answers, a =>
        {
            Assert.Empty(a.Answer.Rejected);
            // An attempt may store events and still be refused, so its resend can report them as
            // duplicates. Only the sum of both counts is fixed.
            Assert.Equal(a.Size, a.Answer.Accepted + a.Answer.Duplicates);
        });
        // For the same reason the accepted total may fall below the number sent, but exceeding it
        // would mean an event was accepted twice.
        Assert.InRange(answers.Sum(a => a.Answer.Accepted), 1, sent.Count);

        using var client = new ClickHouseClient(new ClickHouseOptions { Url = cluster.Servers[0].HttpUrl, TimeoutSeconds = 60 });
        var stored = (await client.QueryAsync("SELECT event_id FROM nursery.events", CancellationToken.None)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The length exposes doubled rows, which the set comparison after it would hide; that
        // comparison exposes wrong or missing ids.
        Assert.Equal(sent.Count, stored.Length);
        Assert.True(sent.SetEquals(stored), "the stored ids are not the sent ones");
        var perShard = new List<long>();
        foreach (var server in cluster.Servers)
        {
            using var shard = new ClickHouseClient(new ClickHouseOptions { Url = server.HttpUrl });
            var row = (await shard.QueryAsync("SELECT count(), uniqExact(install_id, event_id) FROM nursery.events_local", CancellationToken.None)).Trim().Split('\t');
            // Equal counts mean this shard holds no second copy of an event, and the sum over the
            // shards below rules out a copy on the other one.
            Assert.Equal(row[0], row[1]);
            perShard.Add(long.Parse(row[0], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.All(perShard, n => Assert.True(n > 0, $"a shard holds no events: {string.Join(" / ", perShard)}"));
        Assert.Equal(sent.Count, perShard.Sum());
        // The rebuild must come before the report is read, because the kill may have left the
        // report tables short. AssertKeptAsync comes last because it sends more events, which
        // would upset the exact counts.
        await ClusterReport.RebuildAsync(cluster, first, Settings(cluster.Servers[1]));
        var report = await first.Store.ReadFunnelAsync(Report.ReportFilter.All, CancellationToken.None);
        Assert.Equal((Installs, (long)sent.Count), (report.Installs, report.Events));
        await ClusterReport.AssertKeptAsync(cluster, first, second);
    }
}
