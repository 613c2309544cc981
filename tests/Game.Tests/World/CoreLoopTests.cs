/*
 * Plays the main scene frame by frame and checks each hand-over an item goes through: made at the
 * source, carried on the stack, given to a child or thrown in the trash, and paid for with a pile
 * that ends in the wallet. The carer is teleported between zones, and time advances only through
 * the host's steps, so the waits can be checked to fractions of a second. Each test starts its own
 * host and shares no state with the others.
 */
using System.Globalization;
using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>The road of one item through the first room: source, stack, child, money, wallet.</summary>
public class CoreLoopTests
{
    [Fact]
    public void Standing_at_the_source_fills_the_stack_one_item_per_duration_up_to_the_capacity_then_hides_the_bar()
    {
        using var host = GameHost.StartMain();
        var stack = GameHost.Stack;
        var bar = EngineObject.FindFirstObjectOfType<SourceController>()!.GetComponentInChildren<InGameRadialAbstractProgressBar>(true)!;
        Assert.Equal(3, stack.MaxStackCount);

        // The stay begins between 0.45 s, when nothing has been made, and 0.6 s, when the bar must
        // be up.
        GameHost.Teleport(GameHost.MilkZone);
        host.StepSeconds(0.45f);
        Assert.Equal(0, stack.Count);
        host.StepSeconds(0.15f);
        Assert.True(bar.GameObject.ActiveSelf);
        var counts = new List<int>();
        // Samples fall at 1.3, 2.0, 2.7 s and so on after arrival. The last three still read 3,
        // which shows that a full stack stops production.
        for (var i = 0; i < 6; i++)
        {
            host.StepSeconds(0.7f);
            counts.Add(stack.Count);
        }

        Assert.Equal([1, 2, 3, 3, 3, 3], counts);
        Assert.All(stack.Resources, r => Assert.Equal(ResourceType.Milk, r.ResourceType));
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.True(stack.StackTransform!.Parent!.Find("MaxLabel")!.GameObject.ActiveSelf);
        // Items sit 1.15 apart in the stack's local space: 0, 1.15 and 2.3.
        for (var i = 0; i < 3; i++) Assert.Equal(new Vector3(0f, 1.15f * i, 0f), stack.Resources[i].Transform.LocalPosition);
    }

    [Fact]
    public void Leaving_during_production_makes_no_item_and_leaving_before_the_wait_gives_no_stay()
    {
        using var host = GameHost.StartMain();
        GameHost.Teleport(GameHost.MilkZone);
        host.StepSeconds(0.3f);
        GameHost.Teleport(GameHost.OpenFloor);
        host.StepSeconds(2f);
        Assert.Equal(0, GameHost.Stack.Count);

        // The first visit, 0.3 s, ended before the stay began. This one, 0.9 s, is past the wait
        // but short of the first item, so it breaks off an item under way; the 2 s afterwards
        // would reveal one delivered late.
        GameHost.Teleport(GameHost.MilkZone);
        host.StepSeconds(0.9f);
        GameHost.Teleport(GameHost.OpenFloor);
        host.StepSeconds(2f);
        Assert.Equal(0, GameHost.Stack.Count);
    }

    [Fact]
    public void A_crying_child_takes_milk_turns_happy_and_its_money_reaches_the_wallet()
    {
        using var host = GameHost.StartMain();
        var mia = GameHost.Child("ChildMia");
        var visual = mia.GetComponent<ChildVisualController>()!;
        var wallet = GameHost.Player.MoneyController!;
        var before = wallet.GetMoneyCount();
        Assert.True(visual.IsAsleep);
        GameHost.TakeMilk(host);
        host.StepUntil("Mia cries", () => mia.HaveDemand, 600);
        Assert.True(visual.IsCrying);
        Assert.Equal(ResourceType.Milk, mia.DemandType);
        Assert.Equal(1f, visual.ToolTipTransform!.LocalScale.X, 0.15f);

        var paid = new List<int>();
        mia.ServedEvent += (_, amount) => paid.Add(amount);
        // Read just before serving, because the check is that exactly one item goes, however many
        // were picked up.
        var carried = GameHost.Stack.Count;
        GameHost.Serve(host, mia);

        Assert.Equal([8], paid);
        Assert.Equal(carried - 1, GameHost.Stack.Count);
        Assert.False(mia.HaveDemand);
        Assert.True(visual.IsHappy);
        var money = EngineObject.FindObjectsOfType<InteractableMoneyController>();
        var pile = Assert.Single(money);
        Assert.Equal(8, pile.MoneyToAddCount);

        // Off the pile's landing spot, so it is the carer stepping onto it that picks it up.
        GameHost.Teleport(GameHost.OpenFloor);
        GameHost.PileLanded(host);
        GameHost.Teleport(pile.Transform.Position with { Y = 0f });
        host.StepUntil("the pile reaches the wallet", () => !pile.IsAlive(), 300);
        Assert.Equal(before + 8, wallet.GetMoneyCount());
        // The same balance must show in three places: the wallet, the stored value and the text on
        // the score display.
        Assert.Equal(before + 8, GameHost.Stored(PlayerMoneyController.MoneyCountKey));
        Assert.Equal((before + 8).ToString(CultureInfo.InvariantCulture), GameHost.Find<ScoreUIController>().CurrentText);
        Assert.Empty(EngineObject.FindObjectsOfType<InteractableMoneyController>());

        host.StepUntil("Mia falls asleep again", () => visual.IsAsleep, 600);
    }

    [Fact]
    public void A_demand_that_opens_while_the_carer_stands_there_waits_for_the_next_entry()
    {
        using var host = GameHost.StartMain();
        var leo = GameHost.Child("ChildLeo");
        GameHost.TakeMilk(host, 3);
        GameHost.Teleport(GameHost.ZoneOf(leo));
        host.StepUntil("Leo cries", () => leo.HaveDemand, 1200);
        // Two seconds with a matching item in hand and an open demand leave both untouched:
        // serving is started by entering the zone, not by being in it.
        host.StepSeconds(2f);
        Assert.True(leo.HaveDemand);
        Assert.Equal(3, GameHost.Stack.Count);

        GameHost.Teleport(GameHost.OpenFloor);
        // The zone has to register the exit first; going straight back could pass for one unbroken
        // stay, and no new entry would come.
        host.StepUntil("the carer has left Leo's zone", () => !leo.Zone!.IsPlayerEntered(), 60);
        GameHost.Serve(host, leo);
        Assert.False(leo.HaveDemand);
        Assert.Equal(2, GameHost.Stack.Count);
    }

    [Fact]
    public void The_trash_takes_the_stack_from_the_top_one_per_take_and_shows_no_bar_for_an_empty_stack()
    {
        using var host = GameHost.StartMain();
        var trash = GameHost.Find<TrashController>();
        var bar = trash.GetComponentInChildren<InGameRadialAbstractProgressBar>(true)!;
        var thrown = new List<ResourceType>();
        trash.TrashedEvent += thrown.Add;
        GameHost.Teleport(GameHost.TrashZone);
        host.StepSeconds(1.5f);
        Assert.False(bar.GameObject.ActiveSelf);

        GameHost.TakeMilk(host, 3);
        // The top of the stack is the last element, so this is the item that must go first.
        var top = GameHost.Stack.Resources[^1];
        GameHost.Teleport(GameHost.TrashZone);
        // A wait of 0.5 s, one take of 0.3 s and a margin of 0.05 s: at 0.85 s one item is gone,
        // and the second is not due until about 1.1 s.
        host.StepSeconds(0.5f + 0.3f + 0.05f);
        Assert.Equal(2, GameHost.Stack.Count);
        Assert.DoesNotContain(top, GameHost.Stack.Resources);
        host.StepSeconds(0.3f);
        Assert.Equal(1, GameHost.Stack.Count);
        host.StepSeconds(1.5f);
        Assert.Equal(0, GameHost.Stack.Count);
        Assert.Equal(3, thrown.Count);
        Assert.False(bar.GameObject.ActiveSelf);
    }
}
