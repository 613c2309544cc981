/*
 * Covers the attributes and helpers of the tools namespace: injected component references, overlay
 * buttons and locked fields, range sliders, enumeration source written from names, and the old
 * screen capturer. The injection tests write a scene into a temporary AssetFolder, start a host on
 * it and inspect the component after loading; the button and capturer tests build objects directly
 * in a TestEngine host. The enumeration tests need no host, and the one that writes a file removes
 * its own folder.
 */
using Engine;
using KiruGames.Tools;

namespace KiruGames.Tests.Tools;

public sealed class EditorMarkerTests
{
    /// <summary>
    /// Uses one tree, Root &gt; Middle &gt; Holder &gt; (A, B &gt; C), with Other beside Root. Each
    /// object carries a Mark with its own label, so the labels show both which components were
    /// found and in what order.
    /// </summary>
    [Fact]
    public void Injected_fields_are_filled_from_self_children_parents_root_and_scene_and_authored_values_stay()
    {
        using var folder = new AssetFolder().Scene("Inject", """
            { "objects": [
              { "name": "Root", "components": [ { "type": "Mark", "label": "root" } ], "children": [
                { "name": "Middle", "components": [ { "type": "Mark", "label": "middle" } ], "children": [
                  { "name": "Holder", "components": [ { "type": "InjectedParts", "authored": "@Other:Mark" }, { "type": "Mark", "label": "self" } ], "children": [
                    { "name": "A", "components": [ { "type": "Mark", "label": "a" } ] },
                    { "name": "B", "active": false, "components": [ { "type": "Mark", "label": "b" } ], "children": [
                      { "name": "C", "components": [ { "type": "Mark", "label": "c" } ] } ] }
                  ] }
                ] }
              ] },
              { "name": "Other", "components": [ { "type": "Mark", "label": "other" } ] }
            ] }
            """);
        using var host = folder.Start();
        host.LoadScene("Inject");
        var parts = EngineObject.FindFirstObjectOfType<InjectedParts>()!;
        Assert.Equal("self", parts.self?.label);
        // Children means all descendants, depth first, without Holder's own mark. The inactive B
        // is included by default.
        Assert.Equal(["a", "b", "c"], parts.children.Select(m => m.label));
        // With activeFieldsOnly, B is dropped for being inactive, and C goes with it because its
        // parent is inactive.
        Assert.Equal(["a"], parts.activeChildren.Select(m => m.label));
        // The search goes upwards from the parent, so the nearest mark wins and not the one on
        // Root.
        Assert.Equal("middle", parts.parent?.label);
        Assert.Equal("root", parts.root?.label);
        // The scene search also includes inactive objects and Holder itself, going through each
        // root's tree before the next root.
        Assert.Equal(["root", "middle", "self", "a", "b", "c", "other"], parts.scene.Select(m => m.label));
        // Combined flags give one list: the holder's own mark first, then its ancestors from
        // nearest to farthest.
        Assert.Equal(["self", "middle", "root"], parts.selfAndParents.Select(m => m.label));
        // The scene file sets this reference to Other. Had injection overwritten it, the first
        // mark in the scene, "root", would be here.
        Assert.Equal("other", parts.authored?.label);
    }

    /// <summary>
    /// An int can't hold a component, so loading throws instead of leaving the field unfilled, and
    /// the problem names the file, object, component and field.
    /// </summary>
    [Fact]
    public void A_marker_on_a_field_that_cannot_hold_components_stops_the_scene()
    {
        using var folder = new AssetFolder().Scene("Bad", """{ "objects": [ { "name": "O", "components": [ { "type": "WronglyInjected" } ] } ] }""");
        using var host = folder.Start();
        var ex = Assert.Throws<SceneLoadException>(() => host.LoadScene("Bad"));
        Assert.Equal("Bad.scene.json: object 'O', component 'WronglyInjected', field 'count': [InjectField] needs a component reference, an array or a list of them, not Int32",
            Assert.Single(ex.Problems));
    }

    /// <summary>
    /// Reads the buttons and fields through OverlayTypeInfo and runs the methods without passing
    /// arguments; the values come from the attribute.
    /// </summary>
    [Fact]
    public void Exposed_methods_become_overlay_buttons_that_pass_their_values_and_readonly_fields_show_locked()
    {
        using var host = TestEngine.Start();
        var buttons = new GameObject("B").AddComponent<Buttons>();
        var info = OverlayTypeInfo.Of(typeof(Buttons));
        var add = info.Methods.Single(m => m.Method.Name == nameof(Buttons.AddCoins));
        add.Invoke(buttons);
        add.Invoke(buttons);
        // The attribute supplies 3 and "three", so two presses add up to 6 and not 3.
        Assert.Equal((6, "three"), (buttons.calls, buttons.last));
        // Reset is private, so this also shows that non-public methods are listed and can be run.
        info.Methods.Single(m => m.Method.Name == "Reset").Invoke(buttons);
        Assert.Equal(0, buttons.calls);
        var marker = (ExposeMethodInEditorAttribute)add.Method.GetCustomAttributes(typeof(ExposeMethodInEditorAttribute), true).Single();
        Assert.Equal((true, false), (marker.IsValueChange, marker.IsForceExecuteInEditMode));
        Assert.True(info.Fields.Single(f => f.Name == "calls").IsReadOnly);
        Assert.False(info.Fields.Single(f => f.Name == "last").IsReadOnly);
    }

    /// <summary>
    /// A maximum below the minimum is raised to it, not swapped with it: (5, 2) becomes (5, 5).
    /// </summary>
    [Fact]
    public void A_range_slider_never_has_its_maximum_below_its_minimum()
    {
        var slider = new FloatRangeSliderAttribute(0.1f, 10f);
        Assert.Equal((0.1f, 10f), (slider.Min, slider.Max));
        var flipped = new FloatRangeSliderAttribute(5f, 2f);
        Assert.Equal((5f, 5f), (flipped.Min, flipped.Max));
    }

    /// <summary>
    /// Empty and null entries are skipped before numbering, so Garden gets 1 although it is at
    /// index 3 of the input. With flags, the same running number becomes the shift: Hall is 2 in
    /// one form and 1 &lt;&lt; 2 in the other. The text is compared whole, including its "\n" line
    /// ends.
    /// </summary>
    [Theory]
    [InlineData(false, "//This file is auto-generated do not modify it manually.\npublic enum Rooms\n{\n    Kitchen = 0,\n    Garden = 1,\n    Hall = 2,\n}\n")]
    [InlineData(true, "//This file is auto-generated do not modify it manually.\n[System.Flags]\npublic enum Rooms\n{\n    Kitchen = 1 << 0,\n    Garden = 1 << 1,\n    Hall = 1 << 2,\n}\n")]
    public void An_enumeration_is_written_from_the_non_empty_entries_in_order(bool flags, string expected)
    {
        // A new Guid gives each run its own folder, so rows can't see each other's files.
        var root = Path.Combine(Path.GetTempPath(), "kg-enum-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = StringArrayToEnum.Generate("Rooms", ["Kitchen", "", null, "Garden", "Hall"], "World", flags, root);
            Assert.Equal(Path.Combine(root, "World", "Rooms.cs"), path);
            Assert.Equal(expected, File.ReadAllText(path));
        }
        finally
        {
            // The folder may not exist if Generate threw before writing, and deleting a missing
            // one would hide the first error behind a second.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// ToSource only builds text, so these cases touch no disk. Both the enumeration's name and its
    /// members are checked, and a repeated member is refused too.
    /// </summary>
    [Theory]
    [InlineData("Rooms", new[] { "Kitchen", "Kitchen" }, "The member name 'Kitchen' occurs twice.")]
    [InlineData("Rooms", new[] { "2nd" }, "'2nd' is not a valid member name: use letters, digits and '_', not starting with a digit.")]
    [InlineData("My Rooms", new[] { "A" }, "'My Rooms' is not a valid enumeration name: use letters, digits and '_', not starting with a digit.")]
    public void Names_that_would_not_compile_are_refused(string enumName, string[] entries, string message)
    {
        var ex = Assert.Throws<ArgumentException>(() => StringArrayToEnum.ToSource(enumName, entries));
        // ArgumentException can append the parameter name to its message, so only the beginning is
        // compared.
        Assert.StartsWith(message, ex.Message);
    }

    /// <summary>
    /// A request is made by setting shoot and is handled during the next step. The flag must clear
    /// even when no picture can be taken, or the request would be repeated on later frames.
    /// </summary>
    [Fact]
    public void The_old_screen_capturer_clears_its_flag_and_says_when_nothing_is_drawn()
    {
        using var host = TestEngine.Start();
        var capturer = new GameObject("Cam").AddComponent<OldScreenCapturer>();
        capturer.prefix = "shop";
        Assert.Equal($"ScreenShots/shop_{Screen.Width}x{Screen.Height}.png", capturer.NextPath);
        // Opened before the step, since the warning is logged while the frame runs.
        using var log = Log.Capture();
        capturer.shoot = true;
        host.Step();
        Assert.False(capturer.shoot);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("No screenshot saved to 'ScreenShots/shop_", StringComparison.Ordinal));
    }
}
