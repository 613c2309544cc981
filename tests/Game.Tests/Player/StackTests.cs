/*
 * Tests the stack the carer holds: its capacity, its order, the max label, the animation layers
 * and an item's jump onto it. StartLab writes a small JSON scene with the chosen stations switched
 * on, loads it and runs it until it has started; Give then puts items on the stack without going
 * through a station. Results are read from the live player and stack, the stored capacity and the
 * scene's TextFlyer. The tests declare the assets before the host, so the assets are disposed
 * after it.
 */
using Game.Tests.Support;

namespace Game.Tests.Player;

public class StackTests
{
    // A bare room: the managers, the carer and whichever stations a case switches on.
    private static EngineHost StartLab(GameAssets assets, int authoredCapacity, bool milk, bool diaper, bool pacifier, string? dataDirectory = null)
    {
        // JSON wants lowercase true and false, while a C# bool prints as True and False.
        string On(bool b) => b ? "true" : "false";
        assets.Scene("Lab", $$"""
            { "objects": [
              { "name": "Managers", "components": [ { "type": "DemandManager" },
                { "type": "TextFlyer", "_flyerTemplate": "template:TextFlyer", "_postFix": "$" } ] },
              { "name": "Floor", "components": [ { "type": "BoxCollider", "size": [40, 0.2, 40], "center": [0, -0.1, 0] } ] },
              { "template": "Player", "name": "Player", "position": [0, 0, -6],
                "overrides": { ":PlayerStackController": { "_maxStackCount": {{authoredCapacity}} } } },
              { "template": "MilkSource", "name": "Milk", "position": [-6, 0, 4], "active": {{On(milk)}} },
              { "template": "DiaperSource", "name": "Diaper", "position": [0, 0, 4], "active": {{On(diaper)}} },
              { "template": "PacifierSource", "name": "Pacifier", "position": [6, 0, 4], "active": {{On(pacifier)}} }
            ] }
            """);
        var host = assets.Start(dataDirectory);
        host.LoadScene("Lab");
        GameHost.Started(host);
        return host;
    }

    /// <summary>
    /// Instantiating the template's component copies the whole object it sits on. The item is added
    /// even when the stack is full, which lets a test hold more than the capacity.
    /// </summary>
    private static ResourceController Give(string template)
    {
        var item = EngineObject.Instantiate(EngineRuntime.Current.Assets!.Templates.Get(template).GetComponent<ResourceController>()!);
        GameHost.Player.AddResource(item);
        return item;
    }

    /// <summary>
    /// No case stores a capacity first, so the result is the larger of the authored number and the
    /// count of active stations: 2 with three stations gives 3, 3 with one stays 3, 0 with two
    /// gives 2, and 1 with none stays 1.
    /// </summary>
    [Theory]
    [InlineData(2, true, true, true, 3)]
    [InlineData(3, true, false, false, 3)]
    [InlineData(0, true, true, false, 2)]
    [InlineData(1, false, false, false, 1)]
    public void The_capacity_is_the_largest_of_stored_authored_and_unlocked(int authored, bool milk, bool diaper, bool pacifier, int expected)
    {
        using var assets = new GameAssets();
        using var host = StartLab(assets, authored, milk, diaper, pacifier);
        Assert.Equal(expected, GameHost.Stack.MaxStackCount);
        // The stations that were active from the start raise the capacity silently, so the flyer
        // must not have shown a text.
        Assert.Equal(string.Empty, GameHost.Find<TextFlyer>().LastText);
    }

    [Fact]
    public void A_type_unlocked_during_play_raises_the_capacity_and_shows_the_flyer_above_the_carer()
    {
        using var assets = new GameAssets();
        using var host = StartLab(assets, 1, true, true, false);
        Assert.Equal(2, GameHost.Stack.MaxStackCount);
        // Past the start-up's 0.2 s, inside which an unlock shows no flyer.
        host.StepSeconds(0.5f);
        // Taken as a baseline, so that the check below can ask for exactly one more flyer whatever
        // is in the scene already.
        var before = EngineObject.FindObjectsOfType<Transform>().Count(t => t.Name == "TextFlyer");

        // The station was loaded inactive, so the search has to include inactive objects.
        // Switching it on is what unlocks its type.
        EngineObject.FindObjectsOfType<SourceController>(includeInactive: true).Single(s => s.Name == "Pacifier").GameObject.SetActive(true);
        host.StepUntil("the unlock shows its flyer", () => GameHost.Find<TextFlyer>().LastText.Length > 0, 10);

        Assert.Equal(3, GameHost.Stack.MaxStackCount);
        Assert.Equal("+1$", GameHost.Find<TextFlyer>().LastText);
        var flyer = EngineObject.FindObjectsOfType<Transform>().Where(t => t.Name == "TextFlyer").ToList();
        Assert.Equal(before + 1, flyer.Count);
        // The wait ends on the step in which the text appears, so the newest flyer is still at its
        // starting point, 3 units above the carer.
        Assert.Equal(GameHost.Player.Transform.Position + new Vector3(0, 3, 0), flyer[^1].Position);
        host.StepUntil("the flyer goes", () => !EngineObject.FindObjectsOfType<Transform>().Any(t => t.Name == "TextFlyer"), 120);
    }

    // The start-up unlocks fall inside the 0.2 s after the first frame and show nothing; later ones show the flyer.
    [Theory]
    [InlineData(0.1f, "")]
    [InlineData(0.3f, "+1$")]
    public void An_unlock_shows_the_flyer_only_from_a_fifth_of_a_second_after_the_first_frame(float after, string flyer)
    {
        using var assets = new GameAssets();
        using var host = StartLab(assets, 1, true, false, false);
        // One frame is held back for the step in which the station starts, so the unlock falls at
        // about the given time: 0.1 s is inside the quiet 0.2 s and 0.3 s is past it.
        host.StepSeconds(after - host.FrameTime);
        var pacifier = EngineObject.FindObjectsOfType<SourceController>(includeInactive: true).Single(s => s.Name == "Pacifier");
        pacifier.GameObject.SetActive(true);
        host.StepUntil("the pacifier station starts", () => pacifier.HasStarted, 10);
        Assert.Equal(2, GameHost.Stack.MaxStackCount);
        Assert.Equal(flyer, GameHost.Find<TextFlyer>().LastText);
    }

    [Fact]
    public void Taking_a_type_removes_the_lowest_and_the_items_above_drop_down()
    {
        using var assets = new GameAssets();
        using var host = StartLab(assets, 4, false, false, false);
        var bottom = Give("MilkItem");
        var diaper = Give("DiaperItem");
        var top = Give("MilkItem");
        GameHost.Holding(host, 3);

        // Two milk items are held, and the lower one has to be handed out. The diaper between them
        // shows that the search goes by type and not just by position.
        Assert.Same(bottom, GameHost.Player.TryGetResourceType(ResourceType.Milk));
        Assert.Equal([diaper, top], GameHost.Stack.Resources);
        Assert.Equal(Vector3.Zero, diaper.Transform.LocalPosition);
        // With the bottom item gone the diaper rests at height 0 and the milk above it at 1.15, so
        // no gap is left where the removed item was.
        Assert.Equal(new Vector3(0, 1.15f, 0), top.Transform.LocalPosition);
        Assert.Null(bottom.Transform.Parent);
        Assert.Null(GameHost.Player.TryGetResourceType(ResourceType.Pacifier));
        Assert.Same(top, GameHost.Player.GetResourceFromTop());
        Assert.Same(diaper, GameHost.Player.GetResourceFromTop());
        // Running out is not an error: an empty stack gives null, just as asking for a type that
        // is not held does.
        Assert.Null(GameHost.Player.GetResourceFromTop());
    }

    [Fact]
    public void The_max_label_follows_fullness_and_a_lower_capacity_drops_nothing()
    {
        using var assets = new GameAssets();
        using var host = StartLab(assets, 2, false, false, false);
        var label = GameHost.Player.Transform.Find("MaxLabel")!.GameObject;
        Give("MilkItem");
        Assert.False(label.ActiveSelf);
        Give("MilkItem");
        Assert.True(label.ActiveSelf);
        GameHost.Player.GetResourceFromTop();
        Assert.False(label.ActiveSelf);
        // One item is left after the removal, so four more make 5, well past the capacity of 2.
        for (var i = 0; i < 4; i++) Give("MilkItem");

        // The new capacity of 3 is still below the 5 items held. They all stay, the label stays on
        // and the stack counts as full, while the 3 itself is stored.
        GameHost.Player.SetStackMaxCount(3);

        Assert.Equal(5, GameHost.Stack.Count);
        Assert.Equal(3, GameHost.Stack.MaxStackCount);
        Assert.True(label.ActiveSelf);
        Assert.False(GameHost.Player.IsStackNotFull());
        Assert.Equal(3, GameHost.Stored(PlayerStackController.MaxStackCountKey));
    }

    [Fact]
    public void Mowing_hides_the_stack_and_keeps_the_carrying_layer()
    {
        using var assets = new GameAssets();
        using var host = StartLab(assets, 2, false, false, false);
        var animation = GameHost.Player.GetComponent<PlayerAnimationController>()!;
        Give("MilkItem");
        Assert.Equal(1f, animation.CarryWeight);

        // The carrying weight follows the items held, not what can be seen: it stays 1 while
        // mowing hides the stack object, and drops to 0 only once the last item is taken.
        animation.SetMowing(true);
        Assert.Equal((1f, 1f), (animation.CarryWeight, animation.MowingWeight));
        Assert.False(GameHost.Stack.StackTransform!.GameObject.ActiveSelf);

        animation.SetMowing(false);
        Assert.Equal((1f, 0f), (animation.CarryWeight, animation.MowingWeight));
        Assert.True(GameHost.Stack.StackTransform.GameObject.ActiveSelf);
        GameHost.Player.GetResourceFromTop();
        Assert.Equal(0f, animation.CarryWeight);
    }

    [Fact]
    public void An_item_jumping_on_starts_at_scale_zero_and_is_full_size_halfway()
    {
        using var assets = new GameAssets();
        using var host = StartLab(assets, 2, false, false, false);
        var template = EngineRuntime.Current.Assets!.Templates.Get("MilkItem").GetComponent<ResourceController>()!;
        var item = EngineObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        item.JumpTo(GameHost.Player);
        // Read before any frame has run, so JumpTo itself has to set the scale to zero; otherwise
        // the item would show at full size for a moment.
        Assert.Equal(Vector3.Zero, item.Transform.LocalScale);
        // The 0.02 s takes the clock just past the middle of the jump, where the growing must be
        // finished although the item is still in the air.
        host.StepSeconds(item.JumpDuration / 2f + 0.02f);
        Assert.Equal(1f, item.Transform.LocalScale.X, 3);
        GameHost.Landed(host, item);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
    }
}
