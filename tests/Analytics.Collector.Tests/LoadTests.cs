using System.Text.Json.Nodes;
using Analytics.Collector.Report;

namespace Analytics.Collector.Tests;

/// <summary>A thousand simulated clients send their whole arc at once, some batches twice.</summary>
public sealed class LoadTests
{
    public const int Clients = 1_000;
    private const int LastStep = 10;
    private const int BatchSize = 5;

    [Fact]
    public async Task A_thousand_clients_send_their_arc_and_every_accepted_event_is_stored_once()
    {
        await using var server = await CollectorServer.StartAsync();
        var outcome = await SendArcsAsync(server, DateTimeOffset.UtcNow.AddHours(-2));
        Assert.Equal(outcome.Sent, outcome.Accepted);
        Assert.Equal(outcome.Resent, outcome.Duplicates);
        Assert.Equal(outcome.Sent, await server.RowsAsync());
        var report = await server.Store.ReadFunnelAsync(ReportFilter.All, CancellationToken.None);
        Assert.Equal(Clients, report.Installs);
        Assert.Equal(LastStep - 1, report.Steps.Count);
        Assert.All(report.Steps, s => Assert.Equal(Clients, s.Installs));
    }

    public sealed record Outcome(int Sent, int Resent, int Accepted, int Duplicates);

    /// <summary>Every client sends its arc in batches of five, at most 64 clients at a time; every third client resends a batch as after a lost answer.</summary>
    public static async Task<Outcome> SendArcsAsync(CollectorServer server, DateTimeOffset start)
    {
        var gate = new SemaphoreSlim(64);
        int sent = 0, resent = 0, accepted = 0, duplicates = 0;
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        var clients = Enumerable.Range(0, Clients).Select(async c =>
        {
            await gate.WaitAsync(limit.Token);
            try
            {
                var arc = WireEvents.Arc(Guid.NewGuid(), start.AddSeconds(c), LastStep, 20 + c % 40);
                Interlocked.Add(ref sent, arc.Count);
                var batches = arc.Chunk(BatchSize).ToList();
                for (var b = 0; b < batches.Count; b++)
                {
                    var body = WireEvents.Batch(batches[b].Cast<JsonNode>());
                    var answer = await server.SendAsync(body);
                    Interlocked.Add(ref accepted, answer.Accepted);
                    Interlocked.Add(ref duplicates, answer.Duplicates);
                    if (c % 3 == 0 && b == 1)
                    {
                        var again = await server.SendAsync(body);
                        Interlocked.Add(ref resent, batches[b].Length);
                        Interlocked.Add(ref accepted, again.Accepted);
                        Interlocked.Add(ref duplicates, again.Duplicates);
                    }
                }
            }
            finally
            {
                gate.Release();
            }
        });
        await Task.WhenAll(clients).WaitAsync(limit.Token);
        return new Outcome(sent, resent, accepted, duplicates);
    }
}
