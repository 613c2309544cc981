/*
 * Drives the developer overlay as a user would, with keys, clicks and drags sent to the host, and
 * checks the effect on the probe component, the panels and the game's input. The constructor loads
 * a scene in which Target, carrying the probe, is a child of Holder, and turns on widget
 * recording. OpenOn shows the overlay for an object, and Click finds a widget by its recorded
 * label and presses it. Input takes effect in a step, and widget positions are those of the last
 * drawn frame, so the tests step between actions.
 */
using System.Diagnostics;
using System.Numerics;

namespace Engine.Tests.Overlay;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Input = Engine.Input.Input;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps the allocation
/// measurement below apart from the others in its group.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class DevOverlayTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start();
    private readonly DevOverlay _overlay;
    /// <summary>
    /// Filled by the LoadScene callback in the constructor, before any test body runs.
    /// </summary>
    private OverlayProbe _probe = null!;

    public DevOverlayTests()
    {
        // Fixes the height at 720, on which the tests' conversions rely: widget rectangles count y
        // down from the top, pointer positions up from the bottom.
        _host.Runtime.Screen.SetSize(1280, 720, 96f);
        _host.LoadScene("Overlay", scene =>
        {
            _ = new GameObject("Ground");
            var parent = new GameObject("Holder");
            var target = new GameObject("Target");
            target.Transform.SetParent(parent.Transform);
            _probe = target.AddComponent<OverlayProbe>();
        });
        _overlay = DevOverlay.Current;
        // Click and the label checks read the recorded widgets and would find nothing without
        // this.
        _overlay.Gui.RecordWidgets = true;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void F1_opens_it_a_click_selects_and_a_Test_button_calls_the_operation_once()
    {
        _host.PressKey(KeyCode.F1);
        _host.Step(1);
        // The key has to go up before the second F1 press below can count as a new one.
        _host.ReleaseKey(KeyCode.F1);
        _host.Step(1);
        Assert.True(_overlay.IsOpen);

        // Children show once their parent is expanded.
        Assert.DoesNotContain(_overlay.Gui.Recorded, w => w.Label == "Target");
        _overlay.SceneTree.Expand(_probe.GameObject.Transform.Parent!.GameObject);
        _host.Step(1);
        Click("Target");
        Assert.Same(_probe.GameObject, _overlay.Selected);

        // Scrolls to the end of the inspector to bring the operation buttons into view. The step
        // redraws them, so Click reads their new places.
        _overlay.Inspector.Window.Scroll = float.MaxValue;
        _host.Step(1);
        Click("TestFire");
        Assert.Equal(1, _probe.Fired);
        // Further frames without a click must not call the operation again.
        _host.Step(3);
        Assert.Equal(1, _probe.Fired);
        Click("Reset all");
        Assert.Equal(1, _probe.Reset);
        Click("Push");
        Assert.Equal([7], _probe.Pushed);
        // A name that merely begins with the letters "Test" gets no button.
        Assert.DoesNotContain(_overlay.Gui.Recorded, w => w.Label == "Testament");

        _host.PressKey(KeyCode.F1);
        _host.Step(1);
        Assert.False(_overlay.IsOpen);
    }

    [Fact]
    public void Keys_typed_into_a_field_do_not_reach_the_game()
    {
        OpenOn(_probe.GameObject);
        // The click gives the field the keyboard, so the W that follows is typed rather than
        // passed to the game.
        Click("speed");
        _host.PressKey(KeyCode.W);
        _host.Step(1);
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));

        _host.PressKey(KeyCode.Return);
        _host.Step(2);
        // W was never released: once Return ends the editing, the key still held down reaches the
        // game and its axis.
        Assert.True(Input.GetKey(KeyCode.W));
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Objects_kept_across_scene_loads_are_listed_too()
    {
        var keeper = new GameObject("Keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        OpenOn(null);
        Assert.Contains(_overlay.Gui.Recorded, w => w.Label == "Keeper");
        // Holder belongs to the loaded scene, so kept objects are listed beside the scene's own
        // and not in their place.
        Assert.Contains(_overlay.Gui.Recorded, w => w.Label == "Holder");
    }

    [Fact]
    public void An_edited_number_field_changes_the_component_and_escape_cancels()
    {
        OpenOn(_probe.GameObject);
        Click("speed");
        // The x is no part of a number and is dropped, leaving 42.5. The component keeps 2.5 until
        // Return commits the text.
        _overlay.TypeText("42.x5");
        _host.Step(1);
        Assert.Equal(2.5f, _probe.speed);
        _host.PressKey(KeyCode.Return);
        _host.Step(1);
        _host.ReleaseKey(KeyCode.Return);
        _host.Step(1);
        Assert.Equal(42.5f, _probe.speed);

        Click("lives");
        _overlay.TypeText("9");
        _host.PressKey(KeyCode.Escape);
        _host.Step(1);
        // Escape throws the typed 9 away and the old value stays.
        Assert.Equal(3, _probe.lives);

        Click("armed");
        Assert.True(_probe.armed);

        // Dragging the range slider to its right end sets the upper part to the slider's maximum.
        _overlay.Inspector.Window.Scroll = float.MaxValue;
        _host.Step(2);
        var (_, slider) = _overlay.Gui.Recorded.Last(w => w.Label == "range.Max");
        var from = new Vector2(slider.X + 2f, 720f - (slider.Y + slider.Height / 2f));
        // Starts 2 units inside the slider's left edge and ends 22 beyond its right edge, so the
        // value has to stop at the maximum of 10. The lower part keeps its 1.
        _host.Drag(from, from + new Vector2(slider.Width + 20f, 0f), 4);
        _host.Step(1);
        Assert.Equal(10f, _probe.range.Max);
        Assert.Equal(1f, _probe.range.Min);
    }

    [Fact]
    public void The_pointer_over_a_window_is_over_a_widget_and_elsewhere_it_is_not()
    {
        OpenOn(_probe.GameObject);
        // Taken while the window is open, because the same point is tried again after closing.
        var scene = _overlay.SceneTree.Window.Rect;
        _host.PointerMove(new Vector2(scene.X + 20f, 720f - (scene.Y + 40f)));
        _host.Step(2);
        Assert.True(EventSystem.IsPointerOverWidget());
        _host.PointerMove(new Vector2(640f, 360f));
        _host.Step(2);
        Assert.False(EventSystem.IsPointerOverWidget());
        _overlay.Close();
        // Same point as at first, now with no window under it: the answer follows what is shown,
        // not where a window last stood.
        _host.PointerMove(new Vector2(scene.X + 20f, 720f - (scene.Y + 40f)));
        _host.Step(2);
        Assert.False(EventSystem.IsPointerOverWidget());
    }

    [Fact]
    public void A_window_moves_with_its_title_bar_and_scrolls_with_the_wheel()
    {
        OpenOn(null);
        var before = _overlay.Preferences.Window.Rect;
        // Six units below the window's top edge, which is inside the title bar.
        var grab = new Vector2(before.X + 40f, 720f - (before.Y + 6f));
        _host.Drag(grab, grab + new Vector2(60f, 30f), 3);
        _host.Step(1);
        var after = _overlay.Preferences.Window.Rect;
        Assert.Equal(before.X + 60f, after.X, 0.5f);
        // The pointer moved up by 30, and as rectangles count y from the top, the window's Y falls
        // by 30.
        Assert.Equal(before.Y - 30f, after.Y, 0.5f);

        // Enough lines to overfill the panel, since a window whose content fits has nothing to
        // scroll.
        for (var i = 0; i < 40; i++) Log.Info("line " + i);
        _host.PointerUp(grab + new Vector2(60f, 30f));
        _host.Step(1);
        var log = _overlay.LogPanel.Window.Rect;
        // Starting at the top means any scroll above zero comes from the wheel; a negative amount
        // moves down the content.
        _overlay.LogPanel.Window.Scroll = 0f;
        _host.PointerMove(new Vector2(log.X + 50f, 720f - (log.Y + 60f)));
        _host.Step(1);
        _overlay.AddScroll(-2f);
        _host.Step(1);
        Assert.True(_overlay.LogPanel.Window.Scroll > 0f);
    }

    [Fact]
    public void A_message_of_several_lines_gets_a_row_per_line_in_the_log_panel()
    {
        OpenOn(null);
        var start = _overlay.LogPanel.Window.ContentHeight;
        Log.Info("one line");
        _host.Step(1);
        var row = _overlay.LogPanel.Window.ContentHeight - start;
        Log.Warning("first\nsecond\r\nthird");
        _host.Step(1);
        Assert.True(row > 0f);
        // One row for the first message and three for the second make four. The "\r\n" counts as
        // one line break, not two.
        Assert.Equal(4 * row, _overlay.LogPanel.Window.ContentHeight - start, 0.01f);
    }

    [Fact]
    public void An_open_overlay_allocates_nothing_in_a_steady_frame()
    {
        // Leaves the test's own recording of widgets out of the measurement.
        _overlay.Gui.RecordWidgets = false;
        _overlay.SceneTree.Expand(_probe.GameObject.Transform.Parent!.GameObject);
        PreferenceStore.SetFloat("Volume", 0.5f);
        Log.Info("steady");
        OpenOn(_probe.GameObject);
        // A steady clock, so the timing labels and graph do not change with the machine's speed;
        // the warm-up fills the graph.
        var ticks = 0L;
        // Each reading is a 500th of a second, or 2 ms, after the one before, which is why the CPU
        // time below is 2.
        _overlay.Timestamp = () => ticks += Stopwatch.Frequency / 500;
        _host.Step(OverlayTimings.Capacity + 10);
        Assert.Equal(2f, _overlay.Timings.LastCpu, 0.001f);
        // The counter covers this thread only, where the steps run, so work on other threads does
        // not disturb it. The difference is taken before Assert.Equal is entered.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Fields_are_the_public_and_authored_ones_and_the_type_is_read_once()
    {
        var info = OverlayTypeInfo.Of(typeof(OverlayProbe));
        // The second request returns the same instance, so the type's members are not read again.
        Assert.Same(info, OverlayTypeInfo.Of(typeof(OverlayProbe)));
        Assert.Equal(["speed", "lives", "armed", "label", "offset", "_hidden", "range"], info.Fields.Select(f => f.Name));
        var range = info.Fields[6];
        Assert.Equal(OverlayFieldKind.FloatGroup, range.Kind);
        Assert.Equal((0f, 10f), range.Range);
        Assert.Equal(["range.Min", "range.Max"], range.PartLabels!);
        // Index 1 is "range.Max", as in PartLabels. Setting one part leaves the other alone: Min
        // is still 1.
        range.SetParts![1](_probe, 7f);
        Assert.Equal(new Span2 { Min = 1f, Max = 7f }, _probe.range);
        // "Reset all" contains a space and so cannot be a method name: a label may differ from the
        // method it calls.
        Assert.Equal(["TestFire", "Reset all", "Push"], info.Methods.Select(m => m.Label));
        var speed = info.Fields[0];
        speed.SetFloat!(_probe, 9f);
        Assert.Equal(9f, speed.GetFloat!(_probe));
    }

    [Fact]
    public void Preferences_and_log_messages_show_up_live()
    {
        OpenOn(null);
        PreferenceStore.SetInt("CoinsCount", 12);
        Log.Warning("low on milk");
        _host.Step(1);
        Assert.Contains(_overlay.LogTail.Count > 0 ? _overlay.LogTail[_overlay.LogTail.Count - 1].Message : "", "low on milk");
        Assert.True(_overlay.Timings.Count > 0);
    }

    [Fact]
    public void Stored_keys_that_could_not_be_used_are_listed_under_the_preferences()
    {
        OpenOn(null);
        PreferenceStore.SetString("CoinsCount", "120");
        // This read is what creates the first problem line: the stored text does not serve as an
        // int, the default 0 comes back and the mismatch is noted. Report adds the second line
        // directly.
        Assert.Equal(0, PreferenceStore.GetInt("CoinsCount"));
        PreferenceStore.Report("MaxStackCount", "the capacity 5000 is outside 0..100; it reads as 100");
        _host.Step(1);
        Assert.Equal(
            ["CoinsCount: it holds text but was read as int; the default is used", "MaxStackCount: the capacity 5000 is outside 0..100; it reads as 100"],
            _overlay.Preferences.ProblemLines);
    }

    /// <summary>
    /// Null opens the overlay with nothing selected. The step draws it once, so that its widgets
    /// are recorded before a test looks for them.
    /// </summary>
    private void OpenOn(GameObject? target)
    {
        _overlay.Open();
        _overlay.Select(target);
        _host.Step(1);
    }

    /// <summary>
    /// Takes the last widget drawn with the label and throws if there is none, so the widget must
    /// have been drawn in the latest frame.
    /// </summary>
    private void Click(string label)
    {
        var (_, rect) = _overlay.Gui.Recorded.Last(w => w.Label == label);
        // Aims near the left end, or at the middle of a narrow widget: width 200 gives 6, width 8
        // gives 4. With y 100 and height 20 the pointer's y is 720 - 110 = 610.
        var point = new Vector2(rect.X + Math.Min(6f, rect.Width / 2f), 720f - (rect.Y + rect.Height / 2f));
        _host.PointerDown(point);
        // Press and release each get a frame of their own, so the overlay sees the button held
        // before it is let go.
        _host.Step(1);
        _host.PointerUp(point);
        _host.Step(1);
    }
}
