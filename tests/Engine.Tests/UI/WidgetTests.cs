/*
 * Plays pointer input against buttons, toggles and sliders and checks values, events, tints and
 * drawn geometry. Each test builds its widgets in a LoadScene callback, which has run when
 * LoadScene returns, then attaches listeners and moves the pointer. Pointer calls show their
 * effect after the next Step. Expected positions are in screen pixels on the default 1080 x 1920
 * host.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The middle of the default screen, where widgets at offset zero lie.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    private static Button MakeButton(Component parent, Vector2 position)
    {
        var image = UiFixture.Image(parent, "Button", position, new Vector2(300, 120));
        return image.GameObject.AddComponent<Button>();
    }

    [Theory]
    [InlineData("interactable", 1)]
    [InlineData("not interactable", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("covered by a panel", 0)]
    public void A_button_click_fires_once_per_press(string setup, int expected)
    {
        using var host = UiFixture.Host();
        Button? button = null;
        host.LoadScene("T", _ =>
        {
            var canvas = UiFixture.Canvas();
            var group = UiFixture.Centered(canvas, "Group", Vector2.Zero, new Vector2(600, 600));
            button = MakeButton(group, Vector2.Zero);
            if (setup == "not interactable") button.Interactable = false;
            if (setup == "group not interactable") group.GameObject.AddComponent<CanvasGroup>().Interactable = false;
            // Added to the canvas after the group, so it lies on top and takes the press in the
            // button's place.
            if (setup == "covered by a panel") UiFixture.Image(canvas, "Panel", Vector2.Zero, new Vector2(1000, 1000));
        });
        var clicks = 0;
        button!.OnClick.AddListener(() => clicks++);
        host.PointerDown(Centre);
        host.Step();
        // 30 is well inside the half width of 150, so the release still lands on the button and
        // counts as a click.
        host.PointerMove(Centre + new Vector2(30, 0));
        // Several frames with the button held, and again after the release, would show a click
        // that repeats.
        host.Step(3);
        host.PointerUp(Centre + new Vector2(30, 0));
        host.Step(3);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_pressed_button_is_tinted_and_back_to_normal_after_release()
    {
        using var host = UiFixture.Host();
        Button? button = null;
        host.LoadScene("T", _ => button = MakeButton(UiFixture.Canvas(), Vector2.Zero));
        var image = button!.GetComponent<Image>()!;
        host.PointerDown(Centre);
        host.Step();
        // The pressed colour is there after one frame, while the way back takes FadeDuration.
        Assert.Equal(button.PressedColor, image.TintColor);
        host.PointerUp(Centre);
        // Moving off the button keeps a hover tint from taking the place of the normal colour.
        host.PointerMove(new Vector2(5, 5));
        host.Step();
        Assert.NotEqual(button.NormalColor, image.TintColor);
        // A little longer than the fade, so rounding in the frame times cannot leave it
        // unfinished.
        host.StepSeconds(button.FadeDuration + 0.02f);
        Assert.Equal(button.NormalColor, image.TintColor);
    }

    [Fact]
    public void A_pressed_button_squashes_about_its_centre_without_touching_its_transform()
    {
        using var host = UiFixture.Host();
        Button? button = null;
        host.LoadScene("T", _ =>
        {
            // The pivot is on the left edge, at 540 - 150 = 390, so the button still spans 390 to
            // 690 around the centre. Scaling about the pivot would keep the left edge at 390 and
            // fail the check below.
            var rect = UiFixture.Rect(UiFixture.Canvas(), "Button", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 0.5f), new Vector2(-150, 0), new Vector2(300, 120));
            rect.GameObject.AddComponent<Image>();
            button = rect.GameObject.AddComponent<Button>();
            button.PressedScale = 0.9f;
        });
        host.PointerDown(Centre);
        host.Step();
        var (min, max) = Bounds(UiDrawList.Current.Screen);
        // Half sizes shrink by 0.9: 150 becomes 135 and 60 becomes 54.
        Assert.Equal(new Vector2(540 - 135, 960 - 54), min);
        Assert.Equal(new Vector2(540 + 135, 960 + 54), max);
        // The squash exists only in the drawn vertices; the transform keeps its scale, so code
        // that sets it is not disturbed.
        Assert.Equal(Vector3.One, button!.Transform.LocalScale);
        host.PointerUp(Centre);
        host.Step();
        (min, max) = Bounds(UiDrawList.Current.Screen);
        // Full size again one frame after the release: 540 - 150 and 960 - 60.
        Assert.Equal(new Vector2(390, 900), min);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(UiMesh mesh)
    {
        // Starting from the opposite extremes lets the first vertex set both corners; an empty
        // mesh returns those extremes.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        return (min, max);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_reports_the_new_state()
    {
        using var host = UiFixture.Host();
        Toggle? toggle = null;
        Image? check = null;
        host.LoadScene("T", _ =>
        {
            var back = UiFixture.Image(UiFixture.Canvas(), "Toggle", Vector2.Zero, new Vector2(100, 100));
            check = UiFixture.Image(back, "Check", Vector2.Zero, new Vector2(60, 60));
            // The check mark lies over the toggle's middle and is kept out of hit tests, so the
            // tap goes to the toggle's own image.
            check.RaycastTarget = false;
            toggle = back.GameObject.AddComponent<Toggle>();
            toggle.Graphic = check;
        });
        var reported = new List<bool>();
        toggle!.OnValueChanged.AddListener(reported.Add);
        Assert.True(toggle.IsOn);
        UiFixture.Tap(host, Centre);
        Assert.False(toggle.IsOn);
        // The toggle shows its state by switching the graphic's Enabled.
        Assert.False(check!.Enabled);
        UiFixture.Tap(host, Centre);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // Sets the state without an event, so the list below still has just the two taps.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { false, true }, reported);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_moves_fill_and_handle()
    {
        using var host = UiFixture.Host();
        Slider? slider = null;
        RectTransform? fill = null;
        RectTransform? handle = null;
        host.LoadScene("T", _ =>
        {
            var back = UiFixture.Image(UiFixture.Canvas(), "Slider", Vector2.Zero, new Vector2(400, 40));
            // Both anchors start at the left edge; the slider widens the fill by moving
            // AnchorMax.X to its value.
            fill = UiFixture.Rect(back, "Fill", Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            fill.GameObject.AddComponent<Image>().RaycastTarget = false;
            // The anchors span no width, so the handle stays 40 wide wherever the slider puts it.
            handle = UiFixture.Rect(back, "Handle", Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(40, 0));
            slider = back.GameObject.AddComponent<Slider>();
            slider.FillRect = fill;
            slider.HandleRect = handle;
        });
        var reported = new List<float>();
        slider!.OnValueChanged.AddListener(reported.Add);
        // The slider spans x 340..740.
        host.Drag(new Vector2(440, 960), new Vector2(640, 960), 4);
        // (640 - 340) / 400 = 0.75.
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(0.75f, fill!.AnchorMax.X, 3);
        Assert.Equal(640f, handle!.ScreenRect.Center.X, 1);
        // From 340, 0.75 * 400 = 300 wide, and as high as the slider: 40 around y 960.
        UiFixture.AssertRect(new Rect(340, 940, 300, 40), fill.ScreenRect);
        // The pointer is still down and far off the slider; the drag goes on, and the value stops
        // at 1.
        host.PointerMove(new Vector2(2000, 960));
        host.Step();
        Assert.Equal(1f, slider.Value);
        host.PointerUp(new Vector2(2000, 960));
        host.Step();
        // The press itself already sets the value, before any movement: (440 - 340) / 400 = 0.25.
        Assert.Equal(0.25f, reported[0], 3);
        Assert.Equal(1f, reported[^1]);
    }

    [Fact]
    public void Whole_number_sliders_round_and_clamp()
    {
        using var host = UiFixture.Host();
        Slider? slider = null;
        host.LoadScene("T", _ =>
        {
            slider = UiFixture.Image(UiFixture.Canvas(), "Slider", Vector2.Zero, new Vector2(400, 40)).GameObject.AddComponent<Slider>();
            slider.MaxValue = 10;
            slider.WholeNumbers = true;
        });
        // The setter rounds and clamps at once, with no frame in between.
        slider!.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
        slider.Value = -2f;
        Assert.Equal(0f, slider.Value);
        // x = 472 is 0.33 of the way along, so 3.3 out of 10, which rounds to 3.
        UiFixture.Tap(host, new Vector2(340 + 400 * 0.33f, 960));
        Assert.Equal(3f, slider.Value);
    }
}
