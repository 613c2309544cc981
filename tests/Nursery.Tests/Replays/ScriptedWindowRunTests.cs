using System.Numerics;
using Engine;
using Nursery.Tests.Fixtures;
using Engine.Desktop;
using SDL;
using static SDL.SDL3;

namespace Nursery.Tests.Replays;

/// <summary>
/// A run played by hand through the window's own input path (SDL events into the desktop host): keys,
/// the pause menu and a settings change, F11 on and off, focus lost and back, a walk to the last slot,
/// the end-of-content question answered "no" (start over), and play after the restart. Recorded as the
/// program records it, it replays headless and in the window with every frame matched.
/// </summary>
[Collection(WindowsInThisProcess.Name)]
public sealed unsafe class ScriptedWindowRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nursery-scripted-").FullName;
    private DesktopHost _host = null!;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static void Push(SDL_Event e) => Assert.True(SDL_PushEvent(&e), SDL_GetError());

    private static void KeyEvent(SDL_Scancode code, bool down)
    {
        SDL_Event e = default;
        e.type = (uint)(down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP);
        e.key.scancode = code;
        e.key.down = down;
        Push(e);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) _host.RunFrame();
    }

    private void Press(SDL_Scancode code)
    {
        KeyEvent(code, true);
        Frames(1);
        KeyEvent(code, false);
        Frames(2);
    }

    private void Window(SDL_EventType type)
    {
        SDL_Event e = default;
        e.type = (uint)type;
        e.window.windowID = SDL_GetWindowID(_host.Window.Handle);
        Push(e);
        Frames(3);
    }

    // A left click where the engine sees the point (pixels from the bottom left), as the mouse sends it (points from the top left).
    private void Click(Vector2 pixel)
    {
        var (pw, ph) = _host.Window.PointSize;
        var (w, h) = _host.Window.PixelSize;
        var x = pixel.X * pw / w;
        var y = (h - pixel.Y) * ph / h;
        SDL_Event move = default;
        move.type = (uint)SDL_EventType.SDL_EVENT_MOUSE_MOTION;
        move.motion.x = x;
        move.motion.y = y;
        Push(move);
        foreach (var down in new[] { true, false })
        {
            SDL_Event e = default;
            e.type = (uint)(down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP);
            e.button.button = (byte)SDL_BUTTON_LEFT;
            e.button.down = down;
            e.button.x = x;
            e.button.y = y;
            Push(e);
            Frames(2);
        }
    }

    private static Vector3 Carer => EngineObject.FindFirstObjectOfType<PlayerController>()!.Transform.Position;

    // The display is shared with other windows: one of them taking the focus opens the pause menu and
    // lets go of the keys, as for a player, who then closes the menu and presses the keys again.
    private void CloseMenuIfOpen()
    {
        if (PauseMenuController.Instance is { IsOpen: true }) Press(SDL_Scancode.SDL_SCANCODE_ESCAPE);
    }

    // Escape until the menu is closed (from the settings page it first goes back).
    private void CloseMenu()
    {
        for (var i = 0; i < 3 && PauseMenuController.Instance is { IsOpen: true }; i++) Press(SDL_Scancode.SDL_SCANCODE_ESCAPE);
    }

    // Walks with the arrow keys held as a player holds them, straight toward each point in turn.
    private void Walk(params Vector2[] points)
    {
        var held = new HashSet<SDL_Scancode>();
        void Hold(SDL_Scancode key, bool on)
        {
            if (on && !_host.Runtime.Input.GetKey(KeyMap.From(key))) held.Remove(key);
            if (on == held.Contains(key)) return;
            KeyEvent(key, on);
            if (on) held.Add(key);
            else held.Remove(key);
        }
        foreach (var point in points)
        {
            for (var frame = 0; ; frame++)
            {
                Assert.True(frame < 60 * 30, $"the carer did not reach {point}; it is at {Carer}");
                var p = Carer;
                var dx = point.X - p.X;
                var dz = point.Y - p.Z;
                if (MathF.Abs(dx) < 0.3f && MathF.Abs(dz) < 0.3f) break;
                CloseMenuIfOpen();
                Hold(SDL_Scancode.SDL_SCANCODE_RIGHT, dx > 0.3f);
                Hold(SDL_Scancode.SDL_SCANCODE_LEFT, dx < -0.3f);
                Hold(SDL_Scancode.SDL_SCANCODE_UP, dz > 0.3f);
                Hold(SDL_Scancode.SDL_SCANCODE_DOWN, dz < -0.3f);
                Frames(1);
            }
        }
        foreach (var key in held.ToList()) Hold(key, false);
        Frames(2);
    }

    // A save at step 12 with one of its two last slots paid and the other one coin short.
    private static void PrepareSave(string data)
    {
        using var store = PreferenceDatabase.Open(data);
        SaveFixtures.LoadInto(store, "step-12.json");
        store.SetString("GroundSlot_Theo", "_payedPrice!260;");
        store.SetString("GroundSlot_Rosa", "_payedPrice!259;");
        store.Save();
    }

    private static Vector2 CentreOf(GameObject? part, string button)
    {
        var rect = part?.Transform.Find(button)?.GetComponent<RectTransform>();
        Assert.True(rect is not null, $"no button '{button}' on the popup");
        return rect!.ScreenRect.Center;
    }

    private string RecordScriptedRun()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        PrepareSave(data);
        var file = Path.Combine(_folder, "scripted.nrec");
        _host = new DesktopHost(new DesktopHostOptions
        {
            Engine = new EngineHostOptions { DataDirectory = data, LogToFile = true, LogToConsole = false, Headless = false, Modules = StartupTasks.Modules, ProductName = StartupTasks.ProductName },
            Window = new WindowOptions { Width = 540, Height = 960, VSync = false },
            FixedFrameTime = 1f / 60f,
            Audio = false,
        });
        using (_host)
        {
            StartupTasks.FollowGrassDensity(_host.Quality);
            using var recorder = RunRecordingSettings.StartRecording(new CommandLineOptions { Record = file }, _host.Engine, "Main")!;
            _host.Engine.LoadScene("Main");
            Frames(40);
            var store = _host.Runtime.Preferences;

            // The pause menu: Escape, down to Settings, Enter, the master volume one step up, back, resume.
            // (Another window taking the focus meanwhile opens the menu on its own: then it is tried again.)
            var menu = PauseMenuController.Instance!;
            var volume = GameSettings.Instance!.MasterVolume;
            for (var attempt = 0; store.GetFloat(GameSettings.MasterVolumeKey, volume) == volume; attempt++)
            {
                Assert.True(attempt < 3, "the settings page never changed the master volume");
                CloseMenu();
                Press(SDL_Scancode.SDL_SCANCODE_ESCAPE);
                if (!menu.IsOpen) continue;
                Press(SDL_Scancode.SDL_SCANCODE_DOWN);
                Press(SDL_Scancode.SDL_SCANCODE_RETURN);
                Press(SDL_Scancode.SDL_SCANCODE_RIGHT);
            }
            Press(SDL_Scancode.SDL_SCANCODE_ESCAPE);
            CloseMenu();
            Assert.False(menu.IsOpen);

            // F11 on and off: the window switches and the game keeps what the player ended up with.
            Press(SDL_Scancode.SDL_SCANCODE_F11);
            Frames(5);
            Assert.Equal(_host.Window.FullScreen ? 1 : 0, store.GetInt(GameSettings.FullScreenKey, -1));
            Press(SDL_Scancode.SDL_SCANCODE_F11);
            Frames(5);

            // Focus lost opens the pause menu; back in focus, Escape resumes.
            Window(SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST);
            Assert.True(menu.IsOpen);
            Window(SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED);
            CloseMenu();
            Assert.False(menu.IsOpen);

            // Down through the front door, between two cribs, to Rosa's slot: its last coin opens the building's last step.
            Walk(new Vector2(0f, -6f), new Vector2(0f, -11.3f), new Vector2(-2.25f, -11.3f), new Vector2(-2.25f, -18.9f), new Vector2(-6.8f, -18.9f));
            var popup = ContinueGamePopupController.Instance!;
            for (var frame = 0; !popup.IsShown; frame++)
            {
                Assert.True(frame < 60 * 20, $"the end question did not come; step {store.GetInt("ProgressionStep", -1)}");
                CloseMenuIfOpen();
                Frames(1);
            }
            Frames(90);
            CloseMenuIfOpen();
            Click(CentreOf(popup.QuestionPart, "No"));
            Frames(60);
            CloseMenuIfOpen();
            Click(CentreOf(popup.ThanksPart, "Close"));
            for (var frame = 0; store.GetInt("ProgressionStep", 0) > 1; frame++)
            {
                Assert.True(frame < 60 * 10, "the game did not start over");
                Frames(1);
            }

            // After the restart: play on a little.
            Frames(60);
            CloseMenuIfOpen();
            Walk(new Vector2(2f, -2f), new Vector2(-2f, 0f));
            Frames(30);
            Assert.Equal(GameRestartManager.RestartMoneyCount, store.GetInt("CoinsCount", -1));
        }
        return file;
    }

    [Fact]
    public void A_run_played_through_the_window_with_menus_settings_full_screen_focus_and_a_restart_replays_every_frame()
    {
        var file = RecordScriptedRun();
        var frames = RunRecording.Open(file).FrameCount;

        var (code, output, error) = ReplayProgram.Run("--headless", "--replay", file);
        Assert.True(code == 0, error + output);
        Assert.Contains($"Replayed {frames} frames", output);
        Assert.Contains("every frame matched", output);

        var (shown, windowOutput, windowError) = ReplayProgram.Run("--replay", file, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(shown == 0, windowError + windowOutput);
        Assert.Contains($"Replayed {frames} frames", windowOutput);
    }
}
