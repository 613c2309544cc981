/*
 * Checks pins, which point at an engine object either directly or by scene name, object path and
 * component type name, along with the list that holds them and the window's column settings.
 * Building starts an engine with a small Nursery hierarchy for the lookups. ComponentFinder turns
 * a description into a component or an error, and PinInfo keeps the result and words the message.
 * A description outlives a scene reload but a direct reference does not, so InitObjectIfNeeded has
 * to run again after one.
 */
using Engine;
using KiruGames.PinObjects;
using KiruGames.Tests.Serialization;

namespace KiruGames.Tests.Pins;

public sealed class PinTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static EngineHost Building()
    {
        var host = TestEngine.Start();
        host.LoadScene("Nursery", BuildNursery);
        return host;
    }

    /// <summary>
    /// Kept as a named method so that a test can load the scene a second time and get new objects
    /// under the same paths.
    /// </summary>
    private static void BuildNursery(Scene scene)
    {
        var building = new GameObject("Building");
        var room = new GameObject("Room1");
        room.Transform.SetParent(building.Transform);
        var source = new GameObject("MilkSource");
        source.Transform.SetParent(room.Transform);
        source.AddComponent<StoredSlot>();
    }

    /// <summary>
    /// A path has to name each level: Building/MilkSource fails because Room1 is left out. The
    /// Garden row has a valid path and component, so it shows that a scene that isn't loaded is
    /// reported as such, not as a missing object.
    /// </summary>
    [Theory]
    [InlineData("Nursery", "Building", "Transform", ComponentFinderError.None, "Building")]
    [InlineData("Nursery", "Building/Room1/MilkSource", "StoredSlot", ComponentFinderError.None, "Building/Room1/MilkSource")]
    [InlineData("Nursery", "Building/MilkSource", "StoredSlot", ComponentFinderError.ObjectNotFound, null)]
    [InlineData("Nursery", "Garden", "Transform", ComponentFinderError.ObjectNotFound, null)]
    [InlineData("Nursery", "Building/Room1", "StoredSlot", ComponentFinderError.ComponentNotFound, null)]
    [InlineData("Garden", "Building", "Transform", ComponentFinderError.SceneNotFound, null)]
    public void A_scene_component_is_found_by_scene_path_and_type_name(string scene, string path, string component, ComponentFinderError error, string? foundPath)
    {
        using var host = Building();
        var found = ComponentFinder.GetComponentByPath(new SceneComponentReference(scene, path, component), out var actual);
        Assert.Equal(error, actual);
        // When nothing is found both sides are null, so the failing rows also prove that no
        // component is returned along with the error.
        Assert.Equal(foundPath, found?.GameObject.Path);
        if (found is not null) Assert.Equal(component, found.GetType().Name);
    }

    /// <summary>
    /// One row for each way a lookup can fail, each with its own reason text.
    /// </summary>
    [Theory]
    [InlineData("Garden", "Building", "Transform", "Reason: Scene not loaded. Please load the scene first.")]
    [InlineData("Nursery", "Building/Nope", "Transform", "Reason: Object not found. Check the path again.")]
    [InlineData("Nursery", "Building", "Light", "Reason: Component not found. Check the component name again.")]
    public void A_scene_pin_that_cannot_be_resolved_says_where_and_why(string scene, string path, string component, string reason)
    {
        using var host = Building();
        var pin = new PinInfo(new SceneComponentReference(scene, path, component));
        pin.InitObjectIfNeeded();
        Assert.True(pin.IsSceneReferenceErrorFound);
        Assert.Null(pin.objectReference);
        // The message repeats the description as given, so the user can see which part to correct.
        // The spaces and line breaks are part of the expected text.
        Assert.Equal($"Error trying to find reference to \n Scene:{scene}\n Object:{path}\n Component:{component} \n{reason}", pin.SceneReferenceErrorMessage());
    }

    [Fact]
    public void A_resolved_pin_has_no_message_and_a_direct_pin_without_object_asks_to_check_it()
    {
        using var host = Building();
        var pin = new PinInfo(new SceneComponentReference("Nursery", "Building/Room1/MilkSource", "StoredSlot"));
        pin.ForceInitSceneObject();
        Assert.IsType<StoredSlot>(pin.objectReference);
        Assert.Equal("", pin.SceneReferenceErrorMessage());
        // A pin made without arguments describes no scene component, so it gets the shorter
        // message for direct references.
        Assert.Equal("Error trying to find reference to Object. Please check the object again.", new PinInfo().SceneReferenceErrorMessage());
    }

    [Fact]
    public void A_scene_pin_finds_its_component_again_after_the_scene_is_reloaded()
    {
        using var host = Building();
        var pin = new PinInfo(new SceneComponentReference("Nursery", "Building/Room1/MilkSource", "StoredSlot"));
        pin.InitObjectIfNeeded();
        var before = pin.objectReference;
        // Loading the scene again destroys the first set of objects, so the pin now holds a dead
        // reference.
        host.LoadScene("Nursery", BuildNursery);
        Assert.False(before.IsAlive());
        // The dead reference counts as needing a lookup, so the stored description is resolved
        // again and yields the new component.
        pin.InitObjectIfNeeded();
        Assert.True(pin.objectReference.IsAlive());
        Assert.NotSame(before, pin.objectReference);

        // Made from the object alone, this pin has no path to search by. Once the next load
        // destroys the object, it can only report the error.
        var direct = new PinInfo(pin.objectReference!);
        host.LoadScene("Other", _ => { });
        Assert.Equal("Error trying to find reference to Object. Please check the object again.", direct.SceneReferenceErrorMessage());
    }

    [Fact]
    public void The_pin_list_adds_finds_and_removes_by_hash_and_reports_every_removal()
    {
        using var host = Building();
        var list = new GameObject("Pins").AddComponent<PinInfoList>();
        var events = new List<string>();
        list.AddedEvent += p => events.Add("added " + p.columnId);
        list.RemovedEvent += p => events.Add("removed " + p.columnId);
        // Building was created before the Pins object, so it is the first root of the scene.
        var building = host.ActiveScene.RootObjects[0];
        var direct = new PinInfo(building, columnId: 1);
        var described = new PinInfo(new SceneComponentReference("Nursery", "Building", "Transform"), columnId: 2);
        list.Add(direct);
        list.Add(described);

        Assert.Same(direct, list.FindByObjectReference(building));
        // Found through a newly made reference, so the list must compare descriptions by content,
        // not by instance.
        Assert.Same(described, list.FindBySceneComponentReference(new SceneComponentReference("Nursery", "Building", "Transform")));
        Assert.Null(list.FindBySceneComponentReference(new SceneComponentReference("Nursery", "Building", "StoredSlot")));
        // Only the column differs from the stored pin. It still counts as pinned, so the column
        // takes no part in the comparison.
        var sameDescription = new PinInfo(new SceneComponentReference("Nursery", "Building", "Transform"), columnId: 7);
        Assert.True(list.IsPinned(sameDescription));
        // Returns the pin held by the list, with column 2, not the one passed in.
        Assert.Same(described, list.GetReferenceFromList(sameDescription));
        Assert.Null(list.GetReferenceFromList(null));

        // The stored pin with column 2 is removed, but the event carries the argument, hence
        // "removed 7" below.
        Assert.True(list.Remove(sameDescription));
        // Nothing matches, so the result is false, yet RemovedEvent is still raised with column 9.
        // Listeners can't take the event as proof that the list changed.
        Assert.False(list.Remove(new PinInfo(new SceneComponentReference("X", "Y", "Z"), columnId: 9)));
        Assert.Equal(["added 1", "added 2", "removed 7", "removed 9"], events);
        list.Clear();
        Assert.Empty(list.pinInfos);
        // Clear empties the list without raising RemovedEvent, so the count stays at four.
        Assert.Equal(4, events.Count);
    }

    [Fact]
    public void Window_columns_are_named_found_by_id_and_default_to_their_position()
    {
        using var host = TestEngine.Start();
        var config = new GameObject("Window").AddComponent<WindowConfig>();
        // With no columns configured the window still counts as having one.
        Assert.Equal(1, config.GetColumnCount());
        config.Columns.Add(new WindowColumnConfig("Managers", 10));
        config.Columns.Add(new WindowColumnConfig("", 20));
        config.Columns.Add(new WindowColumnConfig(null, 30));
        Assert.Equal(3, config.GetColumnCount());
        // An empty or null name falls back to the position counted from 1, so index 1 gives
        // "Column 2". Index 4 is past the end and gives "Column 5" without throwing.
        Assert.Equal(["Managers", "Column 2", "Column 3", "Column 5"], new[] { 0, 1, 2, 4 }.Select(config.GetColumnNameByIndex));
        Assert.Equal(1, config.GetColumnIndexById(20));
        Assert.Equal("Managers", config.GetColumnNameById(10));
        // An unknown id doesn't throw; it yields "Column 0", a number that no valid position
        // produces.
        Assert.Equal("Column 0", config.GetColumnNameById(99));
        Assert.Equal((true, false, false), (config.HasIndex(2), config.HasIndex(3), config.HasIndex(-1)));
        var managers = config.GetColumnConfigByIndex(0);
        Assert.Same(managers, config.WindowColumnConfigByHashCode(managers.GetHashCode()));
        // The column with the null name hashes to 0 instead of throwing.
        Assert.Equal(0, config.GetColumnConfigByIndex(2).GetHashCode());
        Assert.True(config.Validate());
        // The name is new but id 10 is already used by Managers, and a repeated id is enough to
        // make Validate fail. The empty and null names above did not.
        config.Columns.Add(new WindowColumnConfig("Other", 10));
        Assert.False(config.Validate());
    }

    [Fact]
    public void Scene_references_hash_the_same_in_every_run()
    {
        var a = new SceneComponentReference("Nursery", "Building", "Transform");
        Assert.Equal(new SceneComponentReference("Nursery", "Building", "Transform").GetHashCode(), a.GetHashCode());
        Assert.NotEqual(new SceneComponentReference("Nursery", "Building", "Light").GetHashCode(), a.GetHashCode());
        // .NET seeds string hash codes anew for each process, which comparisons within one run
        // can't reveal. A fixed number fails as soon as the hash depends on such a seed or its
        // calculation changes.
        Assert.Equal(-1472446803, a.GetHashCode());
    }
}
