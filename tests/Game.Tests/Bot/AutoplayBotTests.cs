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
        host.StepUntil("the bot picks up the coins left on the floor", () => WatchSlots() && EngineObject.FindObjectsOfType<InteractableMoneyController>().Count == 0, 60 * 30);
        EngineObject.Destroy(bot.GameObject);
        host.StepUntil("the coins in flight reach the wallet", () => WatchSlots() && wallet.GetMoneyCount() + intoSlots == start + paid, 60 * 5);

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
        host.StepUntil("the next level's diaper station", () => EngineObject.FindObjectsOfType<SourceController>().Any(x => x.ResourceType == ResourceType.Diaper), 10);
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

        // A stack full of diapers that nobody asks for yet: the bot serves what it can and bins what blocks it.
        var diapers = EngineObject.FindObjectsOfType<SourceController>().Single(x => x.ResourceType == ResourceType.Diaper);
        GameHost.Teleport(diapers.Zone!.Transform.Position);
        host.StepUntil("a full stack of diapers", () => Watch() && !GameHost.Stack.IsStackNotFull(), 60 * 20);
        var bot = AutoplayBot.Create();
        Assert.True(host.StepUntil(() => Watch() && served >= 6, 60 * 180), $"served {served}, trashed {trashed}");
        EngineObject.Destroy(bot.GameObject);
        host.StepUntil("the items in flight reach a child, a bin or the stack", () => Watch() && produced == served + trashed + GameHost.Stack.Count, 60 * 5);

        Assert.Equal(produced, served + trashed + GameHost.Stack.Count);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void From_an_empty_store_the_bot_plays_the_whole_building_to_the_end_of_content_popup_and_answers_yes()
    {
        using var log = Log.Capture();
        using var host = GameHost.StartMain();
        var wallet = GameHost.Player.MoneyController!;
        var start = wallet.GetMoneyCount();
        var sequence = GameSequenceManager.Instance!;
        var stored = new List<(int Step, int Stored)>();
        sequence.StepStartEvent += s => stored.Add((s, GameHost.Stored(GameSequenceManager.ProgressionStepKey)));
        var answers = new List<int>();
        ContinueGamePopupController.Instance!.GameContentOverEvent += answers.Add;
        var earned = 0;
        var intoSlots = 0;
        var seen = new HashSet<Component>();
        bool Watch()
        {
            foreach (var child in EngineObject.FindObjectsOfType<ChildController>())
                if (seen.Add(child)) child.ServedEvent += (_, amount) => earned += amount;
            foreach (var slot in EngineObject.FindObjectsOfType<GroundSlot>())
                if (seen.Add(slot)) slot.PaidEvent += (_, amount) => intoSlots += amount;
            return true;
        }

        var bot = AutoplayBot.Create();
        var popup = ContinueGamePopupController.Instance;
        var ended = host.StepUntil(() => Watch() && answers.Count > 0 && !popup.IsShown, 60 * 60 * 45);
        Assert.True(ended, $"the bot reached step {sequence.CurrentStep} ({bot.Activity})");
        EngineObject.Destroy(bot.GameObject);
        host.StepUntil("the coins in flight land", () => Watch() && start + earned == wallet.GetMoneyCount() + intoSlots
            + EngineObject.FindObjectsOfType<InteractableMoneyController>().Sum(m => m.MoneyToAddCount), 60 * 5);

        // Every step was stored in order; each event comes before its store.
        Assert.Equal(Enumerable.Range(2, 12), stored.Select(s => s.Step));
        Assert.Equal(int.MinValue, stored[0].Stored);
        Assert.Equal(Enumerable.Range(2, 11), stored.Skip(1).Select(s => s.Stored));
        Assert.Equal(13, GameHost.Stored(GameSequenceManager.ProgressionStepKey));
        Assert.Equal([1], answers);
        Assert.True(sequence.IsAlive());
        Assert.Empty(EngineObject.FindObjectsOfType<GroundSlot>());
        var onFloor = EngineObject.FindObjectsOfType<InteractableMoneyController>().Sum(m => m.MoneyToAddCount);
        Assert.Equal(start + earned, wallet.GetMoneyCount() + intoSlots + onFloor);
        Assert.Equal(wallet.GetMoneyCount(), GameHost.Stored(PlayerMoneyController.MoneyCountKey));
        Assert.Equal(1, GameHost.Stored(UserFeedbackController.UserFeedbackPopupKey));
        Assert.Equal(1, GameHost.Stored(ContinueGamePopupController.GameContentOverPopupKey));
        Assert.Empty(log.Errors);
    }

}
