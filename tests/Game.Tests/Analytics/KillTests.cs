using System.Diagnostics;
using Game.Tests.Support;
using KiruGames.Analytics;

namespace Game.Tests.Analytics;

/// <summary>A writing process killed at random moments, again and again, loses no committed event and delivers each once.</summary>
[Collection(PickedPorts.Name)]
public class KillTests
{
    private static Process Writer(string data, Uri url, string mode)
    {
        var program = typeof(AnalyticsWriterMarker).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", [program, data, url.AbsoluteUri, mode])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return Process.Start(psi)!;
    }

    private static HashSet<string> OutboxIds(string data)
    {
        using var outbox = new AnalyticsOutbox(AnalyticsOutbox.ConnectionStringFor(data));
        return outbox.ReadOldest(int.MaxValue).Select(r => r.EventId).ToHashSet();
    }

    [Fact]
    public void Every_committed_event_reaches_the_collector_exactly_once_across_random_kills()
    {
        using var data = new TempFolder();
        var port = FakeCollector.FreePort();
        // A little slow, so that kills also land while a batch is on its way.
        using var collector = new FakeCollector(port) { Delay = TimeSpan.FromMilliseconds(15) };
        var random = new Random(14);
        var seen = new HashSet<string>();
        for (var round = 0; round < 6; round++)
        {
            using (var child = Writer(data.Path, collector.Url, "write"))
            {
                Thread.Sleep(random.Next(400, 1200));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            var now = OutboxIds(data.Path);
            now.UnionWith(collector.Stored.Keys);
            // Nothing that was once in the outbox or at the collector is ever lost.
            Assert.Empty(seen.Except(now));
            seen = now;
        }
        Assert.True(seen.Count > 100, $"only {seen.Count} events were committed");

        using (var drain = Writer(data.Path, collector.Url, "drain"))
        {
            var line = drain.StandardOutput.ReadLine();
            drain.WaitForExit();
            Assert.True(line == "drained", "the drain run said: " + line + drain.StandardError.ReadToEnd());
        }
        Assert.Empty(OutboxIds(data.Path));
        // Every event stored once: resends after a kill between acceptance and removal are duplicates the collector recognises by id.
        Assert.Equal(seen.OrderBy(x => x), collector.Stored.Keys.OrderBy(x => x));
        Assert.All(collector.Requests, r => Assert.Equal("kill-test-key", r.Key));
    }
}
