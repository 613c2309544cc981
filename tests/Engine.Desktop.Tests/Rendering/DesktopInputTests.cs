/*
 * Queues hand-made SDL events, runs a frame and checks what the engine's input, window and
 * behaviours report. Each test begins with Start, which opens a window, loads a scene holding a
 * NoticeRecorder and runs one frame to get past the start-up notices. Push fills and queues one
 * event, and Key builds on it for the keyboard. Positions go in as SDL gives them, with y from the
 * top, and are expected back in pixels with y from the bottom.
 */
using System.Numerics;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>Real SDL events pushed into the window's queue, read back through the engine's input and notices.</summary>
[Collection("GL")]
public sealed unsafe class DesktopInputTests
{
    /// <summary>
    /// Writes each callback as text in order of arrival, so comparing one list checks both the
    /// values and their order.
    /// </summary>
    private sealed class NoticeRecorder : Behaviour
    {
        public readonly List<string> Notices = [];

        protected override void OnApplicationFocus(bool focused) => Notices.Add($"focus {focused}");

        protected override void OnApplicationPause(bool paused) => Notices.Add($"pause {paused}");

        protected override void OnApplicationQuit() => Notices.Add("quit");
    }

    private static DesktopHost Start(out NoticeRecorder recorder)
    {
        var host = TestWindow.Open(400, 300);
        // Set inside the scene's callback, which must have run by the end of the first frame for
        // the uses below to hold.
        NoticeRecorder? r = null;
        host.Engine.LoadScene("Input", _ => r = new GameObject("Recorder").AddComponent<NoticeRecorder>());
        host.RunFrame();
        // The window system reports the first focus itself.
        r!.Notices.Clear();
        recorder = r;
        return host;
    }

    private static void Push(SDL_EventType type, Action<Pointer>? fill = null)
    {
        // Starts zeroed, so fields a test does not fill are 0 or false. SDL copies the event into
        // its queue, so a local is enough.
        SDL_Event e = default;
        e.type = (uint)type;
        fill?.Invoke(new Pointer(&e));
        Assert.True(SDL_PushEvent(&e), SDL_GetError());
    }

    /// <summary>
    /// C# does not allow a pointer type as a generic argument, so this wraps it for Action. It
    /// points at a local of Push and must not be kept after the callback returns.
    /// </summary>
    private readonly struct Pointer(SDL_Event* e)
    {
        public SDL_Event* Event => e;
    }

    private static void Key(SDL_Scancode code, bool down) => Push(down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP, p =>
    {
        p.Event->key.scancode = code;
        p.Event->key.down = down;
    });

    [Theory]
    [InlineData(SDL_Scancode.SDL_SCANCODE_W, 0f, 1f)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_LEFT, -1f, 0f)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_S, 0f, -1f)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_D, 1f, 0f)]
    public void KeysPushTheJoystickOnTheFrameTheyGoDownAndReleaseIt(SDL_Scancode code, float h, float v)
    {
        using var host = Start(out _);
        Key(code, true);
        host.RunFrame();
        var stick = host.Runtime.Input.Joystick;
        Assert.Equal((h, v), (stick.Horizontal, stick.Vertical));
        Assert.Equal(1f, stick.Magnitude, 3);
        // GetKey takes the engine's key codes, so the SDL scancode is translated first.
        Assert.True(host.Runtime.Input.GetKey(KeyMap.From(code)));
        Key(code, false);
        host.RunFrame();
        Assert.Equal(0f, host.Runtime.Input.Joystick.Magnitude);
    }

    [Fact]
    public void TwoKeysGiveADiagonalOfLengthOne()
    {
        using var host = Start(out _);
        Key(SDL_Scancode.SDL_SCANCODE_W, true);
        Key(SDL_Scancode.SDL_SCANCODE_D, true);
        host.RunFrame();
        var stick = host.Runtime.Input.Joystick;
        // Each part is about 0.707, and their squares add up to 1; simply adding the two keys
        // would give (1, 1), of length 1.414.
        Assert.Equal(MathF.Sqrt(0.5f), stick.Horizontal, 3);
        Assert.Equal(MathF.Sqrt(0.5f), stick.Vertical, 3);
    }

    [Fact]
    public void MouseIsThePrimaryPointerInPixelsFromTheBottomLeft()
    {
        using var host = Start(out _);
        // SDL reports the mouse in window points while the engine answers in pixels, and the two
        // sizes differ on a scaled display.
        var (pw, ph) = host.Window.PointSize;
        var (w, h) = host.Window.PixelSize;
        Push(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, p =>
        {
            p.Event->button.button = (byte)SDL_BUTTON_LEFT;
            p.Event->button.down = true;
            p.Event->button.x = pw * 0.25f;
            p.Event->button.y = ph * 0.25f;
        });
        host.RunFrame();
        Assert.True(host.Runtime.Input.PointerDown);
        // In a 400 by 300 window with one pixel per point, the event at (100, 75) from the top
        // must come out as (100, 225) from the bottom.
        Assert.True(Vector2.Distance(new Vector2(w * 0.25f, h * 0.75f), host.Runtime.Input.PointerPosition) < 1f);
        Push(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, p =>
        {
            p.Event->button.button = (byte)SDL_BUTTON_LEFT;
            p.Event->button.x = pw * 0.25f;
            p.Event->button.y = ph * 0.25f;
        });
        host.RunFrame();
        Assert.True(host.Runtime.Input.PointerUp);
    }

    [Fact]
    public void F11AsksForFullScreenAndBack()
    {
        // Under a bare X server no window manager carries the request out, so only the asking is checked here.
        using var host = Start(out _);
        // Press and release are queued together, so a single frame handles both and must switch
        // only once.
        Key(SDL_Scancode.SDL_SCANCODE_F11, true);
        Key(SDL_Scancode.SDL_SCANCODE_F11, false);
        host.RunFrame();
        Assert.True(host.Window.FullScreen);
        Key(SDL_Scancode.SDL_SCANCODE_F11, true);
        host.RunFrame();
        Assert.False(host.Window.FullScreen);
    }

    [Fact]
    public void FingersArriveAsTouchesInPixels()
    {
        using var host = Start(out _);
        var (w, h) = host.Window.PixelSize;
        Push(SDL_EventType.SDL_EVENT_FINGER_DOWN, p =>
        {
            // The release below repeats this ID, since that is how SDL ties events to one finger.
            // Finger positions are fractions of the window, not points.
            p.Event->tfinger.fingerID = (SDL_FingerID)7;
            p.Event->tfinger.x = 0.5f;
            p.Event->tfinger.y = 0.25f;
        });
        host.RunFrame();
        var touches = host.Runtime.Input.Touches;
        Assert.Single(touches);
        Assert.Equal(TouchPhase.Began, touches[0].Phase);
        Assert.True(Vector2.Distance(new Vector2(w * 0.5f, h * 0.75f), touches[0].Position) < 1f, $"{touches[0].Position}");
        Push(SDL_EventType.SDL_EVENT_FINGER_UP, p =>
        {
            p.Event->tfinger.fingerID = (SDL_FingerID)7;
            p.Event->tfinger.x = 0.5f;
            p.Event->tfinger.y = 0.25f;
        });
        host.RunFrame();
        // A lifted finger stays in the list for the frame that reports its end.
        Assert.Equal(TouchPhase.Ended, host.Runtime.Input.Touches[0].Phase);
    }

    [Fact]
    public void FocusLossPausesAndReleasesHeldKeysAndClosingQuits()
    {
        using var host = Start(out var recorder);
        // No key-up is ever pushed for W, so only the loss of focus can release it.
        Key(SDL_Scancode.SDL_SCANCODE_W, true);
        host.RunFrame();
        Push(SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST);
        host.RunFrame();
        Assert.False(host.Runtime.IsFocused);
        Assert.True(host.Runtime.IsPaused);
        Assert.False(host.Runtime.Input.GetKey(KeyCode.W));
        Assert.Equal(0f, host.Runtime.Input.Joystick.Magnitude);
        Push(SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED);
        host.RunFrame();
        Assert.True(host.Runtime.IsFocused);
        Assert.False(host.Runtime.IsPaused);
        // The order is mirrored: focus goes before the pause, and the pause ends before focus
        // returns.
        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], recorder.Notices);
        Push(SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED);
        host.RunFrame();
        Assert.True(host.QuitRequested);
        // Only the last notice is compared, so closing may send others before it.
        Assert.Equal("quit", recorder.Notices[^1]);
    }
}
