/*
 * Drives a real desktop host through input, full screen and window placement, and checks what the
 * engine reports after RunFrame. Input events and full-screen requests are queued first and take
 * effect in the next frame, so the tests run a frame between asking and asserting. The placement
 * test opens three hosts in turn on one data folder, because a remembered size can only be seen by
 * a later run.
 */
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>The window as a desktop player expects it: gamepad buttons, full screen asked by the game, and its place kept between runs.</summary>
[Collection("GL")]
public sealed unsafe class WindowComfortTests
{
    /// <summary>
    /// Puts a gamepad event in SDL's own queue, where the host's next frame finds it. SDL copies
    /// the event, so passing the address of a local is enough. A refused push fails the test with
    /// SDL's error text.
    /// </summary>
    private static void PushButton(SDL_GamepadButton button, bool down)
    {
        SDL_Event e = default;
        e.type = (uint)(down ? SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN : SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP);
        e.gbutton.button = (byte)button;
        e.gbutton.down = down;
        Assert.True(SDL_PushEvent(&e), SDL_GetError());
    }

    [Fact]
    public void Gamepad_buttons_reach_the_engine_on_the_frame_they_go_down()
    {
        using var host = TestWindow.Open(320, 240);
        host.Engine.LoadScene("Pad", _ => { });
        host.RunFrame();
        PushButton(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START, true);
        host.RunFrame();
        Assert.True(host.Runtime.Input.GetButtonDown(GamepadButton.Start));
        Assert.True(host.Runtime.Input.GetButton(GamepadButton.Start));
        // No event is pushed before this frame: the button is still held, but its "went down"
        // state must last one frame only.
        host.RunFrame();
        Assert.False(host.Runtime.Input.GetButtonDown(GamepadButton.Start));
        PushButton(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START, false);
        host.RunFrame();
        Assert.False(host.Runtime.Input.GetButton(GamepadButton.Start));
    }

    [Fact]
    public void Full_screen_asked_by_the_game_is_made_and_reported_back()
    {
        using var host = TestWindow.Open(320, 240);
        host.Engine.LoadScene("Screen", _ => { });
        host.RunFrame();
        host.Runtime.Screen.RequestFullScreen(true);
        host.RunFrame();
        Assert.True(host.Window.FullScreen);
        Assert.True(host.Runtime.Screen.FullScreen);
        // The request is cleared once carried out, so it is not applied again in later frames.
        Assert.Null(host.Runtime.Screen.FullScreenRequest);
        host.Runtime.Screen.RequestFullScreen(false);
        host.RunFrame();
        Assert.False(host.Window.FullScreen);
        Assert.False(host.Runtime.Screen.FullScreen);
    }

    [Fact]
    public void The_window_opens_at_the_size_it_had_when_the_last_run_ended()
    {
        var data = Path.Combine(Path.GetTempPath(), "nursery-window-" + Guid.NewGuid().ToString("N"));
        DesktopHost Open() => new(new DesktopHostOptions
        {
            Engine = new EngineHostOptions { DataDirectory = data, LogToConsole = false, Headless = false },
            Window = new WindowOptions { Width = 320, Height = 240, VSync = false },
            FixedFrameTime = 1f / 60f,
            RememberPlacement = true,
            Audio = false,
        });
        try
        {
            // The inner scope disposes the first host before the second opens, so the second reads
            // what the finished run left in the folder.
            using (var first = Open())
            {
                first.Engine.LoadScene("Place", _ => { });
                first.Window.Resize(500, 420);
                // Window systems may apply a resize late; this waits for it, so that the frame and
                // the size check see 500 by 420.
                SDL_SyncWindow(first.Window.Handle);
                first.RunFrame();
                Assert.Equal((500, 420), first.Window.PointSize);
            }
            using (var second = Open())
            {
                second.Engine.LoadScene("Place", _ => { });
                SDL_SyncWindow(second.Window.Handle);
                second.RunFrame();
                Assert.Equal((500, 420), second.Window.PointSize);
                Assert.Equal(500, second.Runtime.Preferences.GetInt(WindowPlacement.WidthKey));
            }
            // A size out of reason is ignored: the window keeps the size it was opened with.
            using (var store = PreferenceDatabase.Open(data))
            {
                // Only the width is spoiled, yet the third window is expected at 320 by 240, so
                // one unreasonable number discards the stored height too.
                store.SetInt(WindowPlacement.WidthKey, 99999);
                store.Save();
            }
            using (var third = Open())
            {
                SDL_SyncWindow(third.Window.Handle);
                Assert.Equal((320, 240), third.Window.PointSize);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
