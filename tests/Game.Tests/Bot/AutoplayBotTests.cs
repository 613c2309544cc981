using Game.Tests.Support;

namespace Game.Tests.Bot;

public class AutoplayBotTests
{
    [Fact]
    public void From_an_empty_store_the_bot_serves_every_child_twice_and_every_coin_and_item_is_accounted_for()
    {
        using var log = Log.Capture();
        using var host = GameHost.StartMain();
        var wallet = GameHost.Player.MoneyController!;
        var start = wallet.GetMoneyCount();
        var served = new Dictionary<string, int>();
        var paid = 0;
        foreach (var child in EngineObject.FindObjectsOfType<ChildController>())
        {
            served[child.Name] = 0;
            child.ServedEvent += (c, amount) =>
            {
                served[c.Name]++;
                paid += amount;
            };
        }
        var produced = 0;
        foreach (var source in EngineObject.FindObjectsOfType<SourceController>()) source.ItemProducedEvent += _ => produced++;
        var trashed = 0;
        GameHost.Find<TrashController>().TrashedEvent += _ => trashed++;

        var bot = AutoplayBot.Create();
        var done = host.StepUntil(() => served.Values.All(n => n >= 2), 60 * 60 * 4);
        Assert.True(done, "served: " + string.Join(", ", served.Select(kv => $"{kv.Key} {kv.Value}")));

        // Let the bot pick up what is still on the floor, then stop and let everything land.
        host.StepUntil(() => EngineObject.FindObjectsOfType<InteractableMoneyController>().Count == 0, 60 * 30);
        EngineObject.Destroy(bot.GameObject);
        host.StepSeconds(2f);

        Assert.Empty(EngineObject.FindObjectsOfType<InteractableMoneyController>());
        Assert.Equal(start + paid, wallet.GetMoneyCount());
        Assert.Equal(start + paid, GameHost.Stored(PlayerMoneyController.MoneyCountKey));
        var carried = GameHost.Stack.Count;
        Assert.Equal(produced, served.Values.Sum() + trashed + carried);
        Assert.Equal(carried, EngineObject.FindObjectsOfType<ResourceController>().Count);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void With_two_kinds_open_the_bot_throws_away_what_nobody_wants_and_loses_nothing()
    {
        using var log = Log.Capture();
        using var host = GameHost.StartMain();
        LevelCompleteDetector.Instance!.TestCompleteEvent();
        GameHost.Find<UIController>().OnNextLevelBtnClick();
        host.Step(2);
        var trashed = 0;
        GameHost.Find<TrashController>().TrashedEvent += _ => trashed++;
        var served = 0;
        foreach (var child in EngineObject.FindObjectsOfType<ChildController>()) child.ServedEvent += (_, _) => served++;
        var produced = 0;
        foreach (var source in EngineObject.FindObjectsOfType<SourceController>()) source.ItemProducedEvent += _ => produced++;

        var bot = AutoplayBot.Create();
        Assert.True(host.StepUntil(() => trashed > 0 && served >= 6, 60 * 180), $"served {served}, trashed {trashed}");
        EngineObject.Destroy(bot.GameObject);
        host.StepSeconds(2f);

        Assert.Equal(produced, served + trashed + GameHost.Stack.Count);
        Assert.Empty(log.Errors);
    }
}
