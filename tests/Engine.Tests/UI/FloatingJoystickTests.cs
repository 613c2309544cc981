/*
 * Drives a FloatingJoystick with simulated drags and compares the global Input.Joystick values
 * with the distance dragged. BuildJoystick makes the same small scene for each test, inside the
 * LoadScene callback; a step must follow before any pointer input. The tests then press, move and
 * release through the host, and read the state while the pointer is still down or one step after
 * it was lifted.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Input = Engine.Input.Input;

public class FloatingJoystickTests
{
    /// <summary>
    /// The area's anchors stretch it over the whole canvas, so a press on open ground lands on it.
    /// The ring is 300 wide, which gives the radius of 150 that the expected values rest on. The
    /// button is added to the canvas after the area and sits 700 above the centre, inside the
    /// area's bounds, so the two compete for a press there.
    /// </summary>
    private static FloatingJoystick BuildJoystick(out Button button)
    {
        var canvas = UiFixture.Canvas();
        var area = UiFixture.Rect(canvas, "JoystickArea", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var background = UiFixture.Centered(area, "Background", Vector2.Zero, new Vector2(300, 300));
        background.GameObject.AddComponent<Image>();
        var handle = UiFixture.Centered(background, "Handle", Vector2.Zero, new Vector2(120, 120));
        handle.GameObject.AddComponent<Image>();
        var joystick = area.GameObject.AddComponent<FloatingJoystick>();
        joystick.Background = background;
        joystick.Handle = handle;
        button = UiFixture.Image(canvas, "Button", new Vector2(0, 700), new Vector2(300, 120)).GameObject.AddComponent<Button>();
        return joystick;
    }

    /// <summary>
    /// Values are the drag divided by the radius of 150 and limited to length 1: 75 up gives 0.5,
    /// 300 left gives -1 and not -2, and 106.066 on both axes is a length of 150, so 0.7071 each. A
    /// drag of (5, 5), about 7 long, still counts as no movement.
    /// </summary>
    [Theory]
    [InlineData(150f, 0f, 1f, 0f, 1f)]
    [InlineData(0f, 75f, 0f, 0.5f, 0.5f)]
    [InlineData(-300f, 0f, -1f, 0f, 1f)]
    [InlineData(106.066f, -106.066f, 0.7071f, -0.7071f, 1f)]
    [InlineData(5f, 5f, 0f, 0f, 0f)]
    public void Dragging_reports_direction_and_magnitude(float dx, float dy, float h, float v, float magnitude)
    {
        using var host = UiFixture.Host();
        FloatingJoystick? joystick = null;
        host.LoadScene("T", scene => joystick = BuildJoystick(out _));
        host.Step();
        var start = new Vector2(300, 500);
        host.Drag(start, start + new Vector2(dx, dy), 5);
        Assert.True(joystick!.IsPressed);
        Assert.Equal(h, Input.Joystick.Horizontal, 3);
        Assert.Equal(v, Input.Joystick.Vertical, 3);
        Assert.Equal(magnitude, Input.Joystick.Magnitude, 3);
        Assert.True(Input.Joystick.Magnitude <= 1f);
        Assert.Equal(joystick.Magnitude, Input.Joystick.Magnitude, 4);
    }

    [Fact]
    public void It_appears_at_the_press_and_hides_and_reports_zero_after_release()
    {
        using var host = UiFixture.Host();
        FloatingJoystick? joystick = null;
        host.LoadScene("T", scene => joystick = BuildJoystick(out _));
        host.Step();
        var background = joystick!.Background!;
        Assert.False(background.GameObject.ActiveSelf);
        var start = new Vector2(300, 500);
        host.Drag(start, start + new Vector2(400, 0), 4);
        Assert.True(background.GameObject.ActiveSelf);
        Assert.Equal(start.X, background.ScreenRect.Center.X, 1);
        Assert.Equal(start.Y, background.ScreenRect.Center.Y, 1);
        // The handle stops at the rim.
        Assert.Equal(start.X + 150f, joystick.Handle!.ScreenRect.Center.X, 1);
        Assert.False(EventSystem.IsPointerOverWidget());
        host.PointerUp(start + new Vector2(400, 0));
        host.Step();
        Assert.False(joystick.IsPressed);
        Assert.Equal(0f, Input.Joystick.Magnitude);
        Assert.Equal(0f, Input.Joystick.Horizontal);
        Assert.False(background.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_press_on_a_button_makes_no_joystick()
    {
        using var host = UiFixture.Host();
        FloatingJoystick? joystick = null;
        Button? button = null;
        host.LoadScene("T", _ => joystick = BuildJoystick(out button));
        var clicks = 0;
        // LoadScene has already run its callback here, so the button exists and can take the
        // listener.
        button!.OnClick.AddListener(() => clicks++);
        host.Step();
        var onButton = new Vector2(540, 960 + 700);
        host.Drag(onButton, onButton + new Vector2(0, -300), 5);
        Assert.False(joystick!.IsPressed);
        Assert.Equal(0f, Input.Joystick.Magnitude);
        Assert.False(joystick.Background!.GameObject.ActiveSelf);
        // The drag left the button by 300 downwards, but the release is back on it, so it still
        // counts as one click.
        host.PointerUp(onButton);
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Following_the_pointer_drags_the_ring_behind_it()
    {
        using var host = UiFixture.Host();
        FloatingJoystick? joystick = null;
        host.LoadScene("T", scene =>
        {
            joystick = BuildJoystick(out var _);
            joystick.FollowPointer = true;
        });
        host.Step();
        var start = new Vector2(300, 500);
        host.Drag(start, start + new Vector2(500, 0), 5);
        Assert.Equal(1f, Input.Joystick.Horizontal, 3);
        // The ring trails so that the pointer stays on its rim: 300 + 500 - 150 = 650.
        Assert.Equal(start.X + 500 - 150, joystick!.Background!.ScreenRect.Center.X, 1);
        // This puts the pointer at 575, which is 75 left of the ring's centre at 650. That is
        // inside the rim, so the ring stays and the value is -75 / 150 = -0.5.
        host.PointerMove(start + new Vector2(350 - 75, 0));
        host.Step();
        Assert.Equal(-0.5f, Input.Joystick.Horizontal, 3);
    }
}
