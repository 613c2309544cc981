using Game.Tests.Support;
using KiruGames.Analytics;

namespace Game.Tests.Analytics;

/// <summary>The game's frames never wait on the collector: a request that hangs leaves frames and outbox commits running.</summary>
[Collection(PickedPorts.Name)]
public class FrameIndependenceTests
{
    [Fact]
    public void Frames_run_and_commit_events_while_a_request_hangs_and_the_events_arrive_once_it_answers()
    {
        using var data = new TempFolder();
        var port = FakeCollector.FreePort();
        using var gate = new ManualResetEventSlim(false);
        using var collector = new FakeCollector(port) { Gate = gate };
        File.WriteAllText(Path.Combine(data.Path, AnalyticsClientSettings.FileName), $$"""{"url": "{{collector.Url}}", "key": "k"}""");
        using var scene = new AnalyticsScene(data.Path);
        var client = scene.Host.Runtime.GetSubsystem<AnalyticsClientSystem>().Client;
        Assert.Equal(collector.Url, client.Settings.Url);
        scene.StepUntilReal("the first request reaches the collector", () => !collector.Requests.IsEmpty, TimeSpan.FromSeconds(20));

        // The first request is held by the collector; the game plays on and keeps writing its outbox.
        var commits = client.Commits;
        var store = GameHost.Find<DebugIAPManager>();
        // One purchase a frame for 120 frames, all while the request hangs.
        for (var frame = 0; frame < 120; frame++)
        {
            store.TestIAPPurchasingProcessedSuccess();
            scene.Step();
        }
        Assert.True(client.Flush(TimeSpan.FromSeconds(5)));
        Assert.True(client.Commits > commits);
        Assert.Equal(120, client.ReadOutbox().Count(r => r.Name == "IAP"));
        Assert.Single(collector.Requests);

        gate.Set();
        scene.StepUntilReal("the outbox drains once the collector answers", () => client.ReadOutbox(1).Count == 0, TimeSpan.FromSeconds(30));
        Assert.Empty(client.ReadOutbox());
        Assert.Equal(120, collector.Stored.Values.Count(e => e.GetProperty("name").GetString() == "IAP"));
    }
}
