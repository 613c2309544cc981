/*
 * Builds small scenes from JSON text and plays them frame by frame to check how stations,
 * children, the bin and the player's stack work together. Most tests call StartLab, put items on
 * the stack with Carry, walk the player into a zone and then compare counts, bars and child moods.
 * The last test writes its own template and scene, as it needs no player. Hosts run on simulated
 * time, so waits are counted in frames and not by the clock.
 */
using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>Stations and children in an open room, reached by walking with the joystick.</summary>
public class WalkingLabTests
{
    /// <summary>
    /// Writes the "Lab" scene, loads it and returns the host once the game has started. The player
    /// begins at z -6, away from the milk station, the child and the bin. `childSettings` is raw
    /// JSON placed inside the ChildController override, so it must be a list of members without
    /// outer braces.
    /// </summary>
    private static EngineHost StartLab(GameAssets assets, int capacity, bool withChild, string childSettings = "", bool withTrash = false)
    {
        // Each optional fragment starts with its own comma because it is appended after an
        // existing entry; left out, it is empty and the JSON stays valid.
        var trash = withTrash ? """, { "template": "Trash", "name": "T", "position": [0, 0, 6] }""" : "";
        var overrides = childSettings.Length > 0 ? $$""", "overrides": { ":ChildController": { {{childSettings}} } }""" : "";
        var child = withChild ? $$""", { "template": "Child", "name": "C", "position": [6, 0, 4]{{overrides}} }""" : "";
        assets.Scene("Lab", $$"""
            { "objects": [
              { "name": "Managers", "components": [ { "type": "DemandManager" } ] },
              { "name": "Floor", "components": [ { "type": "BoxCollider", "size": [60, 0.2, 40], "center": [0, -0.1, 0] } ] },
              { "template": "Player", "name": "Player", "position": [0, 0, -6],
                "overrides": { ":PlayerStackController": { "_maxStackCount": {{capacity}} } } },
              { "template": "MilkSource", "name": "Milk", "position": [-6, 0, 4] }{{child}}{{trash}}
            ] }
            """);
        var host = assets.Start();
        host.LoadScene("Lab");
        // At 60 frames a second a limit of 120 steps is two seconds; the sleep test's own `frame`
        // constant must equal this value.
        host.FrameTime = 1f / 60f;
        GameHost.Started(host);
        return host;
    }

    /// <summary>
    /// Makes an item from a template and sends it to the player without any station, so no
    /// production is counted. It waits for the landing before returning, so successive calls stack
    /// items in call order, the first at the bottom.
    /// </summary>
    private static ResourceController Carry(EngineHost host, string template)
    {
        var item = EngineObject.Instantiate(EngineRuntime.Current.Assets!.Templates.Get(template).GetComponent<ResourceController>()!);
        item.JumpTo(GameHost.Player);
        GameHost.Landed(host, item);
        return item;
    }

    /// <summary>
    /// Destroys an item already taken off the stack. Null means the stack had nothing to give, and
    /// that fails the test here.
    /// </summary>
    private static void Drop(ResourceController? item)
    {
        Assert.NotNull(item);
        EngineObject.Destroy(item.GameObject);
    }

    /// <summary>
    /// Capacity is 2 and two milks are carried, so the first visit must do nothing. Dropping one
    /// leaves room for one, and the second visit must make just that one.
    /// </summary>
    [Fact]
    public void A_full_stack_gets_no_bar_and_no_item_and_coming_back_with_room_starts_production()
    {
        using var assets = new GameAssets();
        using var host = StartLab(assets, 2, withChild: false);
        var source = GameHost.Find<SourceController>();
        var bar = source.GetComponentInChildren<InGameRadialAbstractProgressBar>(true)!;
        var made = 0;
        source.ItemProducedEvent += _ => made++;
        Carry(host, "MilkItem");
        Carry(host, "MilkItem");
        var away = GameHost.Player.Transform.Position;

        GameHost.Walk(host, source.Zone!.Transform.Position);
        host.StepSeconds(3f);
        // Compared as one tuple so that a failure shows items made, stack size and bar state
        // together.
        Assert.Equal((0, 2, false), (made, GameHost.Stack.Count, bar.GameObject.ActiveSelf));

        GameHost.Walk(host, away);
        // The drop happens away from the station, so the next second shows that room on the stack
        // alone starts nothing; the player must also be there.
        Drop(GameHost.Player.GetResourceFromTop());
        host.StepSeconds(1f);
        Assert.Equal(0, made);

        GameHost.Walk(host, source.Zone.Transform.Position);
        host.StepUntil("the bar shows at the station", () => bar.GameObject.ActiveSelf, 120);
        GameHost.Holding(host, 2);
        Assert.Equal((1, 2, false), (made, GameHost.Stack.Count, bar.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The stack is pacifier, milk, milk from the bottom up. Serving must skip the pacifier, take
    /// the middle item and close the gap.
    /// </summary>
    [Fact]
    public void A_milk_demand_takes_the_lowest_milk_and_the_milk_above_drops_into_its_place()
    {
        using var assets = new GameAssets();
        using var host = StartLab(assets, 3, withChild: true);
        var child = GameHost.Child("C");
        var pacifier = Carry(host, "PacifierItem");
        var lowMilk = Carry(host, "MilkItem");
        var topMilk = Carry(host, "MilkItem");
        // The height of the second place in the stack; the upper milk must have this same height
        // once the lower one is gone.
        Assert.Equal(1.15f, lowMilk.Transform.LocalPosition.Y, 3);
        host.StepUntil("the child asks", () => child.HaveDemand, 60 * 10);
        Assert.Equal(ResourceType.Milk, child.DemandType);

        var taken = new List<int>();
        child.ServedEvent += (_, price) => taken.Add(price);
        GameHost.Walk(host, GameHost.ZoneOf(child));
        host.StepUntil("the child takes the milk", () => taken.Count > 0, 120);

        Assert.False(lowMilk.IsAlive());
        Assert.Equal([pacifier, topMilk], GameHost.Stack.Resources);
        Assert.Equal(new Vector3(0f, 1.15f, 0f), topMilk.Transform.LocalPosition);
        Assert.Equal([child.PriceOf(ResourceType.Milk)], taken);
        // The pile must hold the price the event reported: one payment, seen from both sides.
        var pile = Assert.Single(EngineObject.FindObjectsOfType<InteractableMoneyController>());
        Assert.Equal(taken[0], pile.MoneyToAddCount);
        // The player still stands in the child's zone, and five more seconds there must not cost a
        // second item.
        host.StepSeconds(5f);
        Assert.Equal(2, GameHost.Stack.Count);
    }

    // Seconds from the first frame to the first demand, and from the end of the happy 3.5 s to the next one.
    [Theory]
    [InlineData(true, 4f, 6f, 1f, 1f)]
    [InlineData(false, 2f, 2.5f, 2f, 2.5f)]
    [InlineData(false, 3f, 3f, 3f, 3f)]
    public void A_child_sleeps_for_its_wait_cries_until_served_and_is_happy_for_three_and_a_half_seconds(bool firstDemand, float min, float max, float firstFrom, float firstTo)
    {
        // With `_firstDemand` true the first sleep is one second and min and max apply from the
        // second sleep on; with false they bound both.
        using var assets = new GameAssets();
        var first = firstDemand ? "true" : "false";
        using var host = StartLab(assets, 3, withChild: true, $"\"_firstDemand\": {first}, \"_minWaitTime\": {min}, \"_maxWaitTime\": {max}");
        var child = GameHost.Child("C");
        var visual = child.GetComponent<ChildVisualController>()!;
        const float frame = 1f / 60f;

        var asleep = 0f;
        // The 20 second cap ends the loop if the child never asks, and the range check below then
        // fails.
        while (!child.HaveDemand && asleep < 20f)
        {
            Assert.True(visual.IsAsleep);
            host.Step();
            asleep += frame;
        }
        // In the first row both bounds are 1, so the sleep must last between 1 - 4/60 = 0.93 and 1
        // + 3/60 = 1.05 seconds.
        Assert.InRange(asleep, firstFrom - 4 * frame, firstTo + 3 * frame);
        Assert.True(visual.IsCrying);
        // An unserved demand must not lapse: the first row waits 6 + 5 = 11 seconds and the child
        // still asks.
        host.StepSeconds(max + 5f);
        Assert.True(child.HaveDemand);

        Carry(host, "MilkItem");
        GameHost.Walk(host, GameHost.ZoneOf(child));
        host.StepUntil("the child is served", () => !child.HaveDemand, 120);
        // Counting starts on the frame the demand ends, so `happy` covers the whole happy time,
        // give or take two frames.
        var happy = 0f;
        while (visual.IsHappy)
        {
            host.Step();
            happy += frame;
        }
        Assert.InRange(happy, 3.5f - 2 * frame, 3.5f + 2 * frame);
        Assert.True(visual.IsAsleep);
        var again = 0f;
        while (!child.HaveDemand && again < 20f)
        {
            Assert.True(visual.IsAsleep);
            host.Step();
            again += frame;
        }
        // This wait uses min and max in each row: 4 to 6 seconds in the first, though its first
        // sleep took only one.
        Assert.InRange(again, min - 2 * frame, max + 2 * frame);
    }

    /// <summary>
    /// Switches the child off at one of two moments: with the item off the stack but the demand
    /// still open, or with the demand met and the child happy. Neither may leave a timer or an item
    /// behind.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_child_switched_off_while_served_or_happy_asks_for_nothing_until_it_is_back_and_has_slept_its_wait(bool whileTheItemFlies)
    {
        using var assets = new GameAssets();
        using var host = StartLab(assets, 3, withChild: true, "\"_minWaitTime\": 2, \"_maxWaitTime\": 2.5");
        var child = GameHost.Child("C");
        var visual = child.GetComponent<ChildVisualController>()!;
        Carry(host, "MilkItem");
        host.StepUntil("the child asks", () => child.HaveDemand, 120);
        GameHost.Walk(host, GameHost.ZoneOf(child));
        host.StepUntil("the hand-over finishes", () => whileTheItemFlies ? GameHost.Stack.Count == 0 : visual.IsHappy, 120);
        // Proves the intended moment was caught: the demand is still open while the item flies and
        // closed once the child is happy.
        Assert.Equal(whileTheItemFlies, child.HaveDemand);

        child.GameObject.SetActive(false);
        GameHost.Walk(host, new Vector3(0f, 0f, -6f));
        // Ten seconds is far beyond the longest wait of 2.5, so a wait still running on the
        // inactive child would show up as a demand.
        host.StepSeconds(10f);
        Assert.False(child.HaveDemand);
        Assert.Empty(EngineObject.FindObjectsOfType<ResourceController>());

        child.GameObject.SetActive(true);
        host.Step();
        Assert.True(visual.IsAsleep);
        // One frame plus 1.9 seconds is about 1.92, still under the minimum wait of 2, so time
        // spent switched off must not count.
        host.StepSeconds(1.9f);
        Assert.False(child.HaveDemand);
        // This brings the total to about 2.62 seconds, past the maximum of 2.5, so the demand must
        // be there.
        host.StepSeconds(0.7f);
        Assert.True(child.HaveDemand);
        Assert.True(visual.IsCrying);
    }

    /// <summary>
    /// The bin has begun a take when both items leave the stack by another route. When the take
    /// falls due it must find nothing, raise no event and hide its bar.
    /// </summary>
    [Fact]
    public void A_take_due_after_the_stack_was_emptied_elsewhere_takes_nothing_and_the_bar_goes()
    {
        using var assets = new GameAssets();
        using var host = StartLab(assets, 3, withChild: false, withTrash: true);
        var trash = GameHost.Find<TrashController>();
        var bar = trash.GetComponentInChildren<InGameRadialAbstractProgressBar>(true)!;
        var thrown = 0;
        trash.TrashedEvent += _ => thrown++;
        Carry(host, "MilkItem");
        Carry(host, "MilkItem");

        GameHost.Walk(host, trash.Zone!.Transform.Position);
        host.StepUntil("the bar shows at the bin", () => bar.GameObject.ActiveSelf, 120);
        // Waiting for the bar first matters: emptied any earlier, the stack would give the bin no
        // take to begin.
        Drop(GameHost.Player.GetResourceFromTop());
        Drop(GameHost.Player.GetResourceFromTop());
        host.StepSeconds(3f);

        Assert.Equal(0, thrown);
        Assert.False(bar.GameObject.ActiveSelf);
        // The player has not left the zone, so leaving it cannot be what hid the bar.
        Assert.True(trash.Zone.IsPlayerEntered());
    }

    /// <summary>
    /// Uses an item with scaled parts and two models, so that a wrong model, place or size would
    /// each show in the copy.
    /// </summary>
    [Fact]
    public void A_station_shows_a_copy_of_its_items_model_at_the_models_place_and_world_size()
    {
        // The resource type is Diaper, so the second mesh is the one to show, although Milk comes
        // first in the list.
        using var assets = new GameAssets();
        assets.Template("BigDiaper", """
            { "name": "BigDiaper", "scale": [2, 2, 2], "components": [
                { "type": "ResourceController", "_resourceType": "Diaper", "_resourceMeshes": ["@Milk", "@Diaper"] } ],
              "children": [
                { "name": "Milk", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] },
                { "name": "Diaper", "position": [0, 0.3, 0], "scale": [1.5, 1.5, 1.5],
                  "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] } ] }
            """);
        assets.Scene("Lab", """
            { "objects": [
              { "name": "Managers", "components": [ { "type": "DemandManager" } ] },
              { "template": "MilkSource", "name": "S", "overrides": { ":SourceController": { "_reourceObject": "template:BigDiaper" } } }
            ] }
            """);
        using var host = assets.Start();
        host.LoadScene("Lab");
        GameHost.Started(host);

        var display = GameHost.Find<SourceController>().Transform.Find("Display")!;
        var copy = Assert.Single(display.Children);
        Assert.StartsWith("Diaper", copy.Name);
        Assert.True(copy.GameObject.ActiveSelf);
        // The model's own offset is kept as it is, not doubled to 0.6 by the root's scale of 2.
        Assert.Equal(new Vector3(0f, 0.3f, 0f), copy.LocalPosition);
        // Root scale 2 times model scale 1.5 gives 3.
        Assert.Equal(new Vector3(3f, 3f, 3f), copy.LocalScale);
        // The unlocked resource follows the item the station is given, not the MilkSource template
        // it is built from.
        Assert.Equal([ResourceType.Diaper], DemandManager.Instance!.GetUnlockedResources());
    }
}
