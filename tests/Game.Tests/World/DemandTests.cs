/*
 * Checks what children ask for and what they pay, and that icons, item models and faces follow the
 * type or the skin. The tests on unlocking and prices build a small scene through StartWith, so
 * the sources placed there decide which types are unlocked; others use the main scene or a scene
 * with a single object. Handlers are attached after the scene is loaded but before the first
 * frames run, because sources unlock their types as they start.
 */
using Game.Tests.Support;

namespace Game.Tests.World;

public class DemandTests
{
    /// <summary>
    /// Writes a scene with a manager, a floor, the player and the given objects in a row at Z 4, in
    /// the order they are passed. The floor box is 0.2 high and centred at -0.1, so its top lies at
    /// Y 0. No frame has run when the host is returned.
    /// </summary>
    private static EngineHost StartWith(GameAssets assets, params (string Template, string Name, int X)[] objects)
    {
        var list = string.Join(",\n", objects.Select(o => $$"""{ "template": "{{o.Template}}", "name": "{{o.Name}}", "position": [{{o.X}}, 0, 4] }"""));
        assets.Scene("Lab", $$"""
            { "objects": [
              { "name": "Managers", "components": [ { "type": "DemandManager" } ] },
              { "name": "Floor", "components": [ { "type": "BoxCollider", "size": [60, 0.2, 40], "center": [0, -0.1, 0] } ] },
              { "template": "Player", "name": "Player", "position": [0, 0, -8] },
              {{list}}
            ] }
            """);
        var host = assets.Start();
        host.LoadScene("Lab");
        return host;
    }

    /// <summary>
    /// Three sources but two types: the second milk source must raise no event, and Diaper comes
    /// first because its source is listed first.
    /// </summary>
    [Fact]
    public void Types_unlock_once_each_in_the_order_their_first_sources_start()
    {
        using var assets = new GameAssets();
        using var host = StartWith(assets, ("DiaperSource", "D", -8), ("MilkSource", "M1", 0), ("MilkSource", "M2", 8));
        var manager = DemandManager.Instance!;
        var raised = 0;
        manager.ResourceUnlockedEvent += () => raised++;
        GameHost.Started(host);

        Assert.Equal(2, raised);
        Assert.Equal([ResourceType.Diaper, ResourceType.Milk], manager.GetUnlockedResources());
        // Overwrites an element of the returned collection and asks again; Diaper must still be
        // there, so callers cannot change the manager's own list.
        manager.GetUnlockedResources()[0] = ResourceType.Pacifier;
        Assert.Equal(ResourceType.Diaper, manager.GetUnlockedResources()[0]);
        Assert.Equal(2, manager.CountOfUnlockedResources());
    }

    /// <summary>
    /// With one source in the scene only one type is unlocked, which makes the child's demand
    /// certain. Each row gives the source template, the type it unlocks, whether the crying child
    /// smells, and the price of the pile.
    /// </summary>
    [Theory]
    [InlineData("DiaperSource", ResourceType.Diaper, true, 15)]
    [InlineData("MilkSource", ResourceType.Milk, false, 10)]
    [InlineData("PacifierSource", ResourceType.Pacifier, false, 20)]
    public void A_child_cries_for_the_unlocked_type_and_pays_one_pile_of_its_price(string source, ResourceType type, bool smells, int price)
    {
        using var assets = new GameAssets();
        using var host = StartWith(assets, (source, "S", -6), ("Child", "C", 4));
        GameHost.Started(host);
        var child = GameHost.Child("C");
        var visual = child.GetComponent<ChildVisualController>()!;
        host.StepUntil("the child asks", () => child.HaveDemand, 200);
        Assert.Equal(type, child.DemandType);
        Assert.Equal(smells, visual.IsSmelling);
        Assert.Same(NurseryArt.Current.LightFaces[ChildFaces.Cry], visual.CurrentFace);

        GameHost.Teleport(EngineObject.FindFirstObjectOfType<SourceController>()!.Zone!.Transform.Position);
        GameHost.Holding(host, 1);
        GameHost.Teleport(GameHost.ZoneOf(child));
        host.StepUntil("the child is served", () => !child.HaveDemand, 120);
        // Moves the carer far from the child before the pile lands; otherwise she could collect it
        // and there would be nothing left to measure.
        GameHost.Teleport(new Vector3(-12f, 0f, -8f));
        GameHost.PileLanded(host);

        var pile = Assert.Single(EngineObject.FindObjectsOfType<InteractableMoneyController>());
        Assert.Equal(price, pile.MoneyToAddCount);
        Assert.True(visual.IsHappy);
        Assert.Same(NurseryArt.Current.LightFaces[ChildFaces.Happy], visual.CurrentFace);
        var p = pile.Transform.Position;
        var c = child.Transform.Position;
        Assert.Equal(0.15f, p.Y, 3);
        // Distance on the floor plane only: the pile lies 2 units from the child in whatever
        // direction, and its height is checked separately above.
        Assert.Equal(2f, new Vector2(p.X - c.X, p.Z - c.Z).Length(), 2);
    }

    /// <summary>
    /// There is no source here, so nothing is ever unlocked, and the demand has to fall back to
    /// Milk.
    /// </summary>
    [Fact]
    public void Without_any_unlocked_type_children_still_ask_for_milk()
    {
        using var assets = new GameAssets();
        using var host = StartWith(assets, ("Child", "C", 0));
        var child = GameHost.Child("C");
        host.StepUntil("the child asks", () => child.HaveDemand, 200);
        Assert.Equal(ResourceType.Milk, child.DemandType);
    }

    /// <summary>
    /// Compares faces by reference, so a light face with the same expression would fail. Sleep, cry
    /// and happy are visited in the order the game reaches them.
    /// </summary>
    [Fact]
    public void The_dark_skinned_child_shows_the_dark_faces_in_every_state()
    {
        using var host = GameHost.StartMain();
        var kofi = GameHost.Child("ChildKofi");
        var visual = kofi.GetComponent<ChildVisualController>()!;
        var dark = NurseryArt.Current.DarkFaces;
        Assert.Equal(ChildSkin.Dark, visual.SkinType);
        Assert.Same(dark[ChildFaces.Sleep], visual.CurrentFace);
        host.StepUntil("Kofi cries", () => kofi.HaveDemand, 60 * 10);
        Assert.Same(dark[ChildFaces.Cry], visual.CurrentFace);
        GameHost.TakeMilk(host);
        GameHost.Serve(host, kofi);
        Assert.Same(dark[ChildFaces.Happy], visual.CurrentFace);
    }

    [Fact]
    public void A_pile_collected_while_the_carer_runs_on_still_reaches_her()
    {
        using var host = GameHost.StartMain();
        var mia = GameHost.Child("ChildMia");
        GameHost.TakeMilk(host);
        host.StepUntil("Mia cries", () => mia.HaveDemand, 600);
        GameHost.Serve(host, mia);
        // Off the pile's landing spot, so it is the carer stepping onto it that picks it up.
        GameHost.Teleport(GameHost.OpenFloor);
        GameHost.PileLanded(host);
        var pile = Assert.Single(EngineObject.FindObjectsOfType<InteractableMoneyController>());
        // Taken once the pile has landed but before she steps on it, so the difference at the end
        // is this pile alone.
        var before = GameHost.Player.GetMoneyCount();

        GameHost.Teleport(pile.Transform.Position with { Y = 0f });
        host.StepUntil("the carer picks the pile up", () => pile.IsCollected, 30);
        // She starts running only after the pile is marked as collected, so the coins have to
        // follow a moving target. The stick is at full tilt: 0.6 and 0.8 make a length of 1.
        host.SetJoystick(0.6f, -0.8f);
        host.StepUntil("the coins are gone", () => !pile.IsAlive(), 300);
        Assert.Equal(before + 8, GameHost.Player.GetMoneyCount());
    }

    /// <summary>
    /// The container lists Pacifier, Milk, Diaper, and the bubble starts on Pacifier from its
    /// serialized field. Each type set afterwards must switch on the child of the same name and
    /// switch off the one before.
    /// </summary>
    [Fact]
    public void The_bubble_shows_the_icon_named_after_the_wanted_type_in_whatever_order_the_icons_are_listed()
    {
        using var assets = new GameAssets();
        assets.Scene("Bubble", """
            { "objects": [ { "name": "Bubble",
              "components": [ { "type": "DemandToolTipVisualController", "_resourceType": "Pacifier",
                "_demandVisualContainer": ["@Bubble/Pacifier", "@Bubble/Milk", "@Bubble/Diaper"] } ],
              "children": [ { "name": "Pacifier" }, { "name": "Milk" }, { "name": "Diaper" } ] } ] }
            """);
        using var host = assets.Start();
        host.LoadScene("Bubble");
        var bubble = GameHost.Find<DemandToolTipVisualController>();
        // Joins the names of all active children, so an icon left on by mistake shows up as a
        // second name and fails the comparison.
        string Shown() => string.Join(",", Enumerable.Range(0, bubble.Transform.ChildCount).Select(bubble.Transform.GetChild)
            .Where(t => t.GameObject.ActiveSelf).Select(t => t.GameObject.Name));
        Assert.Equal("Pacifier", Shown());
        foreach (var type in new[] { ResourceType.Milk, ResourceType.Diaper, ResourceType.Pacifier })
        {
            bubble.SetResourceType(type);
            Assert.Equal(type.ToString(), Shown());
        }
    }

    /// <summary>
    /// The type comes from the scene data alone, and no setter is called: loading must be enough to
    /// pick the Diaper model, listed last, and hide the other two.
    /// </summary>
    [Fact]
    public void An_item_shows_the_model_named_after_its_type_in_whatever_order_the_models_are_listed()
    {
        using var assets = new GameAssets();
        assets.Scene("Item", """
            { "objects": [ { "name": "Item",
              "components": [ { "type": "ResourceController", "_resourceType": "Diaper",
                "_resourceMeshes": ["@Item/Pacifier", "@Item/Milk", "@Item/Diaper"] } ],
              "children": [ { "name": "Pacifier" }, { "name": "Milk" }, { "name": "Diaper" } ] } ] }
            """);
        using var host = assets.Start();
        host.LoadScene("Item");
        var item = GameHost.Find<ResourceController>();
        Assert.Equal("Diaper", item.GetResourceMesh()!.Name);
        Assert.Equal(["Diaper"], Enumerable.Range(0, item.Transform.ChildCount).Select(item.Transform.GetChild)
            .Where(t => t.GameObject.ActiveSelf).Select(t => t.GameObject.Name));
    }
}
