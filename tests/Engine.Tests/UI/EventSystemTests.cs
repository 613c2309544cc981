/*
 * Checks how pointer and touch input is routed to widgets: which one is hit, which objects receive
 * the events and in what order, and when a press becomes a drag instead of a click. Each test
 * builds a small canvas, queues input on the host and then calls Step, since the queued input
 * takes effect during a frame. The Recorder and DragRecorder components note the events they
 * receive, so the order can be compared as a list.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The middle of the 1080 × 1920 test screen, which is where widgets with a zero offset are
    /// placed.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Events = new();

        public void OnPointerDown(PointerEventData e) => Events.Add("down");

        public void OnPointerUp(PointerEventData e) => Events.Add("up");

        public void OnPointerClick(PointerEventData e) => Events.Add("click");

        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");

        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }

    /// <summary>
    /// Top covers the middle of Bottom, so whenever Top is passed over the pointer must fall
    /// through to Bottom instead of hitting nothing.
    /// </summary>
    [Theory]
    [InlineData("plain", "Top")]
    [InlineData("top not a raycast target", "Bottom")]
    [InlineData("top under a group that does not block", "Bottom")]
    [InlineData("top under a group faded to 0", "Bottom")]
    [InlineData("top switched off", "Bottom")]
    [InlineData("top on a lower canvas", "Bottom")]
    public void The_pointer_lands_on_the_topmost_widget_that_takes_it(string setup, string expected)
    {
        using var host = UiFixture.Host();
        Image? bottom = null;
        Image? top = null;
        host.LoadScene("T", _ =>
        {
            var back = UiFixture.Canvas("Back");
            var front = UiFixture.Canvas("Front", sortingOrder: 5);
            // For the lower-canvas case the two parents are swapped, which puts Bottom on the
            // canvas with sorting order 5.
            bottom = UiFixture.Image(setup == "top on a lower canvas" ? front : back, "Bottom", Vector2.Zero, new Vector2(300, 300));
            var topParent = setup == "top on a lower canvas" ? back : front;
            var group = UiFixture.Centered(topParent, "Group", Vector2.Zero, new Vector2(500, 500));
            top = UiFixture.Image(group, "Top", Vector2.Zero, new Vector2(200, 200));
            // "plain" and the lower-canvas case need no change here, so they have no branch.
            switch (setup)
            {
                case "top not a raycast target": top.RaycastTarget = false; break;
                case "top under a group that does not block": group.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
                case "top under a group faded to 0": group.GameObject.AddComponent<CanvasGroup>().Alpha = 0f; break;
                case "top switched off": top.GameObject.SetActive(false); break;
            }
        });
        host.PointerMove(Centre);
        host.Step();
        Assert.Equal(expected, EventSystem.Current.Primary.Hovered?.Name);
        Assert.True(EventSystem.IsPointerOverWidget());
        // Bottom covers 390 to 690 across and 810 to 1110 up, so this point is off both widgets
        // and the hover must clear.
        host.PointerMove(new Vector2(100, 100));
        host.Step();
        Assert.Null(EventSystem.Current.Primary.Hovered);
        Assert.False(EventSystem.IsPointerOverWidget());
    }

    [Fact]
    public void A_transparent_image_still_takes_the_pointer_but_a_hidden_group_does_not()
    {
        using var host = UiFixture.Host();
        Image? image = null;
        CanvasGroup? group = null;
        host.LoadScene("T", _ =>
        {
            var canvas = UiFixture.Canvas();
            group = canvas.GameObject.AddComponent<CanvasGroup>();
            image = UiFixture.Image(canvas, "Invisible", Vector2.Zero, new Vector2(300, 300));
            image.Color = Color.Clear;
        });
        host.PointerMove(Centre);
        host.Step();
        Assert.True(EventSystem.IsPointerOverWidget());
        // The pointer does not move again, so the hit has to be worked out afresh each frame for
        // the new alpha to count.
        group!.Alpha = 0f;
        host.Step();
        Assert.False(EventSystem.IsPointerOverWidget());
    }

    [Fact]
    public void Press_and_release_send_down_up_click_to_the_widget_and_its_handler_ancestors()
    {
        using var host = UiFixture.Host();
        Recorder? recorder = null;
        host.LoadScene("T", _ =>
        {
            var canvas = UiFixture.Canvas();
            var panel = UiFixture.Centered(canvas, "Panel", Vector2.Zero, new Vector2(400, 400));
            // The icon is what the pointer hits, but it has no handler; the panel gets the events
            // as its ancestor.
            recorder = panel.GameObject.AddComponent<Recorder>();
            UiFixture.Image(panel, "Icon", Vector2.Zero, new Vector2(100, 100));
        });
        // Hovering for a frame before the tap keeps "enter" apart from the press.
        host.PointerMove(Centre);
        host.Step();
        UiFixture.Tap(host, Centre);
        host.PointerMove(new Vector2(10, 10));
        host.Step();
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, recorder!.Events);
    }

    [Fact]
    public void Releasing_away_from_the_pressed_widget_is_no_click()
    {
        using var host = UiFixture.Host();
        Recorder? recorder = null;
        host.LoadScene("T", _ =>
        {
            var canvas = UiFixture.Canvas();
            var image = UiFixture.Image(canvas, "Widget", Vector2.Zero, new Vector2(100, 100));
            recorder = image.GameObject.AddComponent<Recorder>();
        });
        host.PointerDown(Centre);
        host.Step();
        // The release goes to the widget that was pressed, even though the pointer has left it,
        // and "exit" comes first because the pointer moved away in the same frame.
        host.PointerUp(new Vector2(100, 100));
        host.Step();
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, recorder!.Events);
    }

    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();

        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");

        /// <summary>
        /// Records the distance from the press point, not the step since the last frame, so moving
        /// from 30 to 40 gives "drag 40".
        /// </summary>
        public void OnDrag(PointerEventData e) => Events.Add($"drag {e.Position.X - e.PressPosition.X:0}");

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void Dragging_starts_past_the_threshold_and_cancels_the_click_of_a_button_inside()
    {
        using var host = UiFixture.Host();
        DragRecorder? list = null;
        Recorder? button = null;
        host.LoadScene("T", _ =>
        {
            var canvas = UiFixture.Canvas();
            var scroll = UiFixture.Image(canvas, "List", Vector2.Zero, new Vector2(800, 800));
            list = scroll.GameObject.AddComponent<DragRecorder>();
            button = UiFixture.Image(scroll, "Item", Vector2.Zero, new Vector2(200, 100)).GameObject.AddComponent<Recorder>();
        });
        host.PointerDown(Centre);
        host.Step();
        // Five pixels stay below the drag threshold, so the list must not hear of a drag yet.
        host.PointerMove(Centre + new Vector2(5, 0));
        host.Step();
        Assert.Empty(list!.Events);
        // This move passes the threshold, so "begin" and the first "drag" arrive in the same
        // frame.
        host.PointerMove(Centre + new Vector2(30, 0));
        host.Step();
        host.PointerMove(Centre + new Vector2(40, 0));
        host.Step();
        // The item reaches 100 to each side, so the pointer is still on it at release. The click
        // is missing because of the drag, not because the pointer left.
        host.PointerUp(Centre + new Vector2(40, 0));
        host.Step();
        Assert.Equal(new[] { "begin", "drag 30", "drag 40", "end" }, list.Events);
        Assert.Equal(new[] { "enter", "down", "up" }, button!.Events);
    }

    [Fact]
    public void A_touch_is_over_a_widget_only_while_its_finger_is_on_one()
    {
        using var host = UiFixture.Host();
        host.LoadScene("T", _ => UiFixture.Image(UiFixture.Canvas(), "Widget", Vector2.Zero, new Vector2(100, 100)));
        host.Step();
        // A finger that has sent nothing is over no widget, as with finger 7 at the end.
        Assert.False(EventSystem.IsPointerOverWidget(3));
        // Both touches begin in the same frame, so each finger's hit must be kept separately by
        // its id.
        host.Input.SendTouch(3, TouchPhase.Began, Centre);
        host.Input.SendTouch(4, TouchPhase.Began, new Vector2(10, 10));
        host.Step();
        Assert.True(EventSystem.IsPointerOverWidget(3));
        Assert.False(EventSystem.IsPointerOverWidget(4));
        Assert.False(EventSystem.IsPointerOverWidget(7));
    }
}
