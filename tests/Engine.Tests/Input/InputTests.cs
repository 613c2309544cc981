/*
 * Feeds pointer, key, joystick and touch events to the host and reads them back through the static
 * Input class. Events sent between two steps are taken in by the next step, so each test sends,
 * steps and then asserts. The constructor loads an empty scene, as no objects are needed.
 */
using System.Numerics;

namespace Engine.Tests.InputTests;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Input = Engine.Input.Input;

public sealed class InputTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start();

    public InputTests() => _host.LoadScene("T", _ => { });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Pointer_edges_last_one_frame_and_a_tap_inside_one_frame_still_counts()
    {
        _host.PointerDown(new Vector2(10, 20));
        _host.Step();
        Assert.True(Input.GetPointerDown());
        Assert.True(Input.GetPointer());
        Assert.Equal(new Vector2(10, 20), Input.PointerPosition);
        _host.Step();
        Assert.False(Input.GetPointerDown());
        Assert.True(Input.GetPointer());
        _host.PointerUp(new Vector2(10, 20));
        _host.Step();
        Assert.True(Input.GetPointerUp());
        Assert.False(Input.GetPointer());

        // Press and release arrive before the same step: both edges are reported, though the
        // pointer no longer counts as held.
        _host.PointerDown(Vector2.Zero);
        _host.PointerUp(Vector2.Zero);
        _host.Step();
        Assert.True(Input.GetPointerDown());
        Assert.True(Input.GetPointerUp());
        Assert.False(Input.GetPointer());
    }

    [Fact]
    public void Keys_drive_the_axes_smoothly_and_raw()
    {
        _host.PressKey(KeyCode.D);
        _host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.D));
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // The raw axis jumps to 1 at once, while the smoothed one has covered at most a tenth of
        // the way after one frame.
        Assert.InRange(Input.GetAxis("Horizontal"), 0.01f, 0.1f);
        _host.Step(30);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        _host.ReleaseKey(KeyCode.D);
        _host.PressKey(KeyCode.LeftArrow);
        _host.Step();
        // One frame after full right the value is already negative, so a reversal does not glide
        // down from 1 through zero.
        Assert.True(Input.GetAxis("Horizontal") < 0f);
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Jump"));
    }

    [Fact]
    public void The_joystick_is_zero_when_released_and_never_beyond_one()
    {
        Assert.Equal(0f, Input.Joystick.Magnitude);
        // The vector (3, 4) has length 5 and is scaled back to length 1, giving (0.6, 0.8); the
        // direction is kept.
        _host.SetJoystick(3f, 4f);
        _host.Step();
        Assert.Equal(1f, Input.Joystick.Magnitude, 5);
        Assert.Equal(0.6f, Input.Joystick.Horizontal, 5);
        // Null for both parts means the stick is released.
        _host.SetJoystick(null, null);
        _host.Step();
        Assert.Equal(0f, Input.Joystick.Magnitude);
    }

    [Fact]
    public void Touches_keep_their_finger_ids_and_single_touch_mode_tracks_one_finger()
    {
        _host.Input.SendTouch(3, TouchPhase.Began, new Vector2(1, 1));
        _host.Input.SendTouch(5, TouchPhase.Began, new Vector2(2, 2));
        _host.Step();
        // GetTouch takes an index from 0 to TouchCount - 1, not a finger id; the ids 3 and 5 are
        // read from the touches.
        Assert.Equal([3, 5], Enumerable.Range(0, Input.TouchCount).Select(i => Input.GetTouch(i).FingerId));
        // No new event arrives before this step, which turns Began into Stationary.
        _host.Step();
        Assert.All(Enumerable.Range(0, 2), i => Assert.Equal(TouchPhase.Stationary, Input.GetTouch(i).Phase));
        _host.Input.SendTouch(3, TouchPhase.Ended, new Vector2(1, 1));
        _host.Input.SendTouch(5, TouchPhase.Ended, new Vector2(2, 2));
        _host.Step();
        _host.Step();
        Assert.Equal(0, Input.TouchCount);

        // Set once all fingers are up, so the mode meets no touch in progress. Of two fingers
        // landing in the same frame, one is counted.
        Input.MultiTouchEnabled = false;
        _host.Input.SendTouch(1, TouchPhase.Began, Vector2.Zero);
        _host.Input.SendTouch(2, TouchPhase.Began, Vector2.One);
        _host.Step();
        Assert.Equal(1, Input.TouchCount);
    }
}
