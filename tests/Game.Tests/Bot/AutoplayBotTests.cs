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

        // The bot also pays the slots the building puts out: what went into them is counted too.
        var intoSlots = 0;
        var slots = new HashSet<GroundSlot>();
        bool WatchSlots()
        {
            foreach (var slot in EngineObject.FindObjectsOfType<GroundSlot>())
            {
                if (slots.Add(slot)) slot.PaidEvent += (_, amount) => intoSlots += amount;
            }
            return true;
        }
        var bot = AutoplayBot.Create();
        var done = host.StepUntil(() => WatchSlots() && served.Values.All(n => n >= 2), 60 * 60 * 4);
        Assert.True(done, "served: " + string.Join(", ", served.Select(kv => $"{kv.Key} {kv.Value}")));

        // Let the bot pick up what is still on the floor, then stop and let everything land.
        host.StepUntil(() => WatchSlots() && EngineObject.FindObjectsOfType<InteractableMoneyController>().Count == 0, 60 * 30);
        EngineObject.Destroy(bot.GameObject);
        host.StepSeconds(2f);

        Assert.Empty(EngineObject.FindObjectsOfType<InteractableMoneyController>());
        Assert.Equal(start + paid, wallet.GetMoneyCount() + intoSlots);
        Assert.Equal(wallet.GetMoneyCount(), GameHost.Stored(PlayerMoneyController.MoneyCountKey));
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
        // The building adds cribs, stations and bins as the bot pays for them: each is counted once it appears.
        var trashed = 0;
        var served = 0;
        var produced = 0;
        var seen = new HashSet<Component>();
        bool Watch()
        {
            foreach (var bin in EngineObject.FindObjectsOfType<TrashController>())
                if (seen.Add(bin)) bin.TrashedEvent += _ => trashed++;
            foreach (var child in EngineObject.FindObjectsOfType<ChildController>())
                if (seen.Add(child)) child.ServedEvent += (_, _) => served++;
            foreach (var source in EngineObject.FindObjectsOfType<SourceController>())
                if (seen.Add(source)) source.ItemProducedEvent += _ => produced++;
            return true;
        }
        Watch();

        var bot = AutoplayBot.Create();
        Assert.True(host.StepUntil(() => Watch() && trashed > 0 && served >= 6, 60 * 180), $"served {served}, trashed {trashed}");
        EngineObject.Destroy(bot.GameObject);
        host.StepUntil(() => !Watch(), 120);

        Assert.Equal(produced, served + trashed + GameHost.Stack.Count);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void From_an_empty_store_the_bot_pays_the_slots_step_by_step_and_every_coin_is_in_the_wallet_or_a_slot()
    {
        using var log = Log.Capture();
        using var host = GameHost.StartMain();
        var wallet = GameHost.Player.MoneyController!;
        var start = wallet.GetMoneyCount();
        var earned = 0;
        var sequence = GameSequenceManager.Instance!;
        var steps = new List<(int Step, int Stored)>();
        sequence.StepStartEvent += s => steps.Add((s, 0));
        var paidIntoSlots = 0;
        var watched = new HashSet<GroundSlot>();

        var bot = AutoplayBot.Create();
        for (var seconds = 0; seconds < 60 * 8 && sequence.CurrentStep < 6; seconds++)
        {
            foreach (var child in EngineObject.FindObjectsOfType<ChildController>())
            {
                if (_children.Add(child)) child.ServedEvent += (_, amount) => earned += amount;
            }
            foreach (var slot in EngineObject.FindObjectsOfType<GroundSlot>())
            {
                if (watched.Add(slot)) slot.PaidEvent += (_, amount) => paidIntoSlots += amount;
            }
            host.StepSeconds(1f);
        }
        EngineObject.Destroy(bot.GameObject);
        host.StepSeconds(3f);

        Assert.True(sequence.CurrentStep >= 6, $"the bot reached step {sequence.CurrentStep}");
        Assert.Equal(Enumerable.Range(2, steps.Count), steps.Select(s => s.Step));
        Assert.Equal(sequence.CurrentStep, GameHost.Stored(GameSequenceManager.ProgressionStepKey));
        var onFloor = EngineObject.FindObjectsOfType<InteractableMoneyController>().Sum(m => m.MoneyToAddCount);
        Assert.Equal(start + earned, wallet.GetMoneyCount() + paidIntoSlots + onFloor);
        Assert.Equal(wallet.GetMoneyCount(), GameHost.Stored(PlayerMoneyController.MoneyCountKey));
        Assert.Empty(log.Errors);
    }

    private readonly HashSet<ChildController> _children = new();
}
