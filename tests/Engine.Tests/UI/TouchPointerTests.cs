using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Input = Engine.Input.Input;

public class TouchPointerTests
{
    [Fact]
    public void The_first_finger_is_the_primary_pointer_for_buttons_and_the_joystick()
    {
        using var host = UiFixture.Host();
        var clicks = 0;
        FloatingJoystick? joystick = null;
        host.LoadScene("T", scene =>
        {
            var canvas = UiFixture.Canvas();
            var area = UiFixture.Rect(canvas, "Area", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            joystick = area.GameObject.AddComponent<FloatingJoystick>();
            var background = UiFixture.Centered(area, "Background", Vector2.Zero, new Vector2(300, 300));
            background.GameObject.AddComponent<Image>();
            joystick.Background = background;
            UiFixture.Image(canvas, "Button", new Vector2(0, 700), new Vector2(300, 120)).GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        });
        host.Step();
        // The button sits 700 above the centre of the 1080 x 1920 screen: 960 + 700 = 1660.
        var onButton = new Vector2(540, 1660);
        host.Input.SendTouch(1, TouchPhase.Began, onButton);
        host.Step();
        Assert.True(EventSystem.IsPointerOverWidget());
        host.Input.SendTouch(1, TouchPhase.Ended, onButton);
        host.Step();
        Assert.Equal(1, clicks);
        // The lifted finger leaves no hover behind.
        host.Step();
        Assert.False(EventSystem.IsPointerOverWidget());
        // Time for the button's tint to fade back to white after the finger has gone.
        host.StepSeconds(0.2f);
        Assert.Equal(Color.White, EngineObject.FindFirstObjectOfType<Button>()!.GetComponent<Image>()!.TintColor);

        // A tap inside one frame is one click, not one for the pointer and one for the finger.
        host.Input.SendTouch(4, TouchPhase.Began, onButton);
        host.Input.SendTouch(4, TouchPhase.Ended, onButton);
        host.Step();
        Assert.Equal(2, clicks);
        // Set back to 1, so that the single tap further down brings the count to 2 again.
        clicks = 1;

        var start = new Vector2(300, 500);
        host.Input.SendTouch(2, TouchPhase.Began, start);
        host.Step();
        // A second finger does not move the pointer.
        host.Input.SendTouch(7, TouchPhase.Began, new Vector2(900, 300));
        // 150 is half the height of the 300 x 300 background, which is full deflection, so
        // Vertical reads 1.
        host.Input.SendTouch(2, TouchPhase.Moved, start + new Vector2(0, 150));
        host.Step();
        Assert.True(joystick!.IsPressed);
        Assert.Equal(1f, Input.Joystick.Vertical, 3);
        // A second finger taps the button while the first one steers.
        host.Input.SendTouch(7, TouchPhase.Ended, new Vector2(900, 300));
        host.Step();
        // Finger 2 is still down here; the tap must click the button and leave the joystick's
        // value as it was.
        host.Input.SendTouch(8, TouchPhase.Began, onButton);
        host.Step();
        host.Input.SendTouch(8, TouchPhase.Ended, onButton);
        host.Step();
        Assert.Equal(2, clicks);
        Assert.True(joystick.IsPressed);
        Assert.Equal(1f, Input.Joystick.Vertical, 3);
        // Lifting the steering finger, the last one down, releases the pointer and centres the
        // joystick.
        host.Input.SendTouch(2, TouchPhase.Ended, start + new Vector2(0, 150));
        host.Step();
        Assert.False(Input.GetPointer());
        Assert.Equal(0f, Input.Joystick.Magnitude);
    }
}
