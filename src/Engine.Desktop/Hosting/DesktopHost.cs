using System.Diagnostics;
using System.Numerics;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Engine.Desktop;

/// <summary>
/// Runs the engine in a desktop window: owns an <see cref="EngineHost"/> for the run, feeds it
/// window, mouse, touch, keyboard and gamepad input, steps it in real time and draws each frame.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly GamepadInput _gamepad = new();
    private readonly bool[] _held = new bool[Enum.GetValues<KeyCode>().Length];
    private bool _keyboardStick;
    private bool _minimized;
    private bool _quit;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        Options = options ??= new DesktopHostOptions();
        Window = new SdlWindow(options.Window);
        try
        {
            Gl = GL.GetApi(name => Window.GetProcAddress(name));
            DriverDescription = GlCapabilities.Check(Gl);
            Renderer = new SceneRenderer(Gl);
            Gpu = new DesktopGpu(Gl, Renderer, Path.Combine(options.Engine.AssetsDirectory ?? AssetLibrary.FindDefaultRoot(), "shaders"));
            SourceTextures = new SourceTextures(Gl, Renderer.Textures);
            Ui = new UiRenderer(Gl, SourceTextures);
            Sprites = new SpritePass(Gl, SourceTextures);
            Particles = new ParticleRenderer(Gl);
            Lines = new DebugLineRenderer(Gl);
            Renderer.AfterTransparent += DrawWorldUi;
        }
        catch (InvalidOperationException ex)
        {
            // A driver that claims 4.3 but rejects the built-in shaders cannot draw the game either.
            Window.Dispose();
            throw new GraphicsUnavailableException($"The graphics driver could not build the renderer: {ex.Message}");
        }
        catch
        {
            Window.Dispose();
            throw;
        }
        Engine = new EngineHost(options.Engine);
        UpdateScreenSize();
        Runtime.HapticsDevice = new GamepadHaptics(_gamepad);
        Runtime.Clipboard = new SdlClipboard();
        Runtime.ScreenCapture = new WindowScreenCapture(this);
        Overlay = new DesktopOverlay(Runtime, Ui, Window.Handle, Gpu.Device);
        if (options.Audio) OpenAudio();
    }

    private void OpenAudio()
    {
        var audio = Runtime.GetSubsystem<AudioSystem>();
        if (SdlAudioOutput.TryOpen(audio.Mixer, out var problem) is { } output)
        {
            audio.Output = output;
            Log.Info($"Sound plays through {output.Name}.");
        }
        else
        {
            Log.Info($"Sound is off: {problem}.");
        }
    }

    /// <summary>The developer overlay (F1).</summary>
    public DesktopOverlay Overlay { get; }

    public DesktopHostOptions Options { get; }

    /// <summary>The engine run this window shows.</summary>
    public EngineHost Engine { get; }

    public SdlWindow Window { get; }

    public GL Gl { get; }

    public SceneRenderer Renderer { get; }

    /// <summary>The GL compute device and its procedural draws.</summary>
    public DesktopGpu Gpu { get; }

    public UiRenderer Ui { get; }

    /// <summary>GPU copies of UI sprites and the glyph atlas, shared by the UI and the world sprites.</summary>
    public SourceTextures SourceTextures { get; }

    public SpritePass Sprites { get; }

    public ParticleRenderer Particles { get; }

    public DebugLineRenderer Lines { get; }

    /// <summary>The OpenGL driver in use, for the log.</summary>
    public string DriverDescription { get; }

    public EngineRuntime Runtime => Engine.Runtime;

    /// <summary>Where F12 saves its pictures.</summary>
    public string ScreenshotFolder => Path.Combine(Runtime.DataDirectory, "screenshots");

    /// <summary>Called after each frame is drawn, before it is shown (screenshots, benchmarks).</summary>
    public event Action<DesktopHost>? FrameDrawn;

    /// <summary>Managed bytes the engine step of the last frame allocated.</summary>
    public long StepAllocatedBytes { get; private set; }

    /// <summary>Managed bytes the drawing of the last frame allocated.</summary>
    public long DrawAllocatedBytes { get; private set; }

    /// <summary>Frames run so far by <see cref="RunFrame"/>.</summary>
    public int FramesRun { get; private set; }

    public bool QuitRequested => _quit || Runtime.QuitRequested;

    /// <summary>Runs until the window closes, the game quits, or <paramref name="maxFrames"/> frames ran.</summary>
    public void Run(int? maxFrames = null)
    {
        while (!QuitRequested && (maxFrames is null || FramesRun < maxFrames)) RunFrame();
    }

    /// <summary>One frame: events, engine step, drawing, swap.</summary>
    public void RunFrame()
    {
        PumpEvents();
        if (QuitRequested) return;
        FeedSticks();
        var now = _clock.Elapsed.TotalSeconds;
        // The first frame must not count the time spent opening the window and loading the scene.
        var measured = FramesRun == 0 ? 1.0 / 60.0 : now - _lastFrameTime;
        var dt = Options.FixedFrameTime ?? (float)Math.Clamp(measured, 0.0, 0.25);
        _lastFrameTime = now;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.RunFrame(dt, now);
        var stepped = GC.GetAllocatedBytesForCurrentThread();
        StepAllocatedBytes = stepped - before;
        if (Runtime.QuitRequested) return;
        if (_minimized)
        {
            // Nothing is seen; keep the game ticking without spinning a core.
            Thread.Sleep(15);
            FramesRun++;
            return;
        }
        Draw();
        DrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - stepped;
        FrameDrawn?.Invoke(this);
        SavePendingCaptures();
        Window.Swap();
        FramesRun++;
        PaceFrame(now);
    }

    private double _lastFrameTime;

    /// <summary>Holds the frame rate to <see cref="Application.TargetFrameRate"/> when the game sets one (real-time runs only).</summary>
    private void PaceFrame(double frameStart)
    {
        var target = Application.TargetFrameRate;
        if (Options.FixedFrameTime is not null || target <= 0) return;
        var remaining = frameStart + 1.0 / target - _clock.Elapsed.TotalSeconds;
        if (remaining > 0.001) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.0005));
    }

    /// <summary>Draws the current state of the world into the back buffer.</summary>
    public void Draw()
    {
        var (w, h) = Window.PixelSize;
        if (w != Screen.Width || h != Screen.Height) UpdateScreenSize();
        var drawStart = Stopwatch.GetTimestamp();
        Renderer.RenderFrame(RenderWorld.Current, w, h);
        if (Runtime.FindSubsystem<UiDrawList>() is { } ui) Ui.DrawScreen(ui.Screen, w, h);
        Overlay.Draw(w, h, (float)Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds);
    }

    private void DrawWorldUi(Camera camera, Matrix4x4 viewProjection)
    {
        Sprites.Draw(RenderWorld.Current, camera, viewProjection);
        if (Runtime.FindSubsystem<ParticleWorld>() is { } particles) Particles.Draw(particles, camera, viewProjection);
        if (Runtime.FindSubsystem<UiDrawList>() is { } ui) Ui.DrawWorld(ui.World, viewProjection);
        if (Runtime.FindSubsystem<DebugLines>() is { } lines) Lines.Draw(lines, viewProjection);
    }

    /// <summary>The back buffer as RGBA rows from the top; call from <see cref="FrameDrawn"/>.</summary>
    public (byte[] Pixels, int Width, int Height) CaptureFrame()
    {
        var (w, h) = Window.PixelSize;
        return (Screenshot.Capture(Gl, w, h), w, h);
    }

    /// <summary>Saves the back buffer as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        var (pixels, w, h) = CaptureFrame();
        Screenshot.SavePng(path, pixels, w, h);
        Log.Info($"Screenshot saved to '{path}'.");
    }

    private void UpdateScreenSize()
    {
        var (w, h) = Window.PixelSize;
        var (pw, _) = Window.PointSize;
        Runtime.Screen.SetSize(w, h, 96f * w / pw);
    }

    private void PumpEvents()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e)) Handle(e);
    }

    private void Handle(in SDL_Event e)
    {
        var input = Runtime.Input;
        Overlay.Handle(e);
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                Runtime.SendQuit();
                _quit = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                ReleaseHeldKeys();
                Runtime.SendFocus(false);
                if (!Runtime.IsPaused) Runtime.SendPause(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                if (Runtime.IsPaused && !_minimized) Runtime.SendPause(false);
                Runtime.SendFocus(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                _minimized = true;
                if (!Runtime.IsPaused) Runtime.SendPause(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                _minimized = false;
                if (Runtime.IsPaused && Runtime.IsFocused) Runtime.SendPause(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                UpdateScreenSize();
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                if (e.key.repeat) break;
                if (e.key.scancode == SDL_Scancode.SDL_SCANCODE_F11) Window.SetFullScreen(!Window.FullScreen);
                else if (e.key.scancode == SDL_Scancode.SDL_SCANCODE_F12) SaveTimestampedScreenshot();
                var down = KeyMap.From(e.key.scancode);
                if (down != KeyCode.None)
                {
                    _held[(int)down] = true;
                    input.SendKeyDown(down);
                }
                break;
            case SDL_EventType.SDL_EVENT_KEY_UP:
                var up = KeyMap.From(e.key.scancode);
                if (up != KeyCode.None)
                {
                    _held[(int)up] = false;
                    input.SendKeyUp(up);
                }
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                if (e.button.button == SDL_BUTTON_LEFT && !IsTouchMouse(e.button.which)) input.SendPointerDown(ToPixels(e.button.x, e.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (e.button.button == SDL_BUTTON_LEFT && !IsTouchMouse(e.button.which)) input.SendPointerUp(ToPixels(e.button.x, e.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                if (!IsTouchMouse(e.motion.which)) input.SendPointerMove(ToPixels(e.motion.x, e.motion.y));
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                Touch(e.tfinger, TouchPhase.Began);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                Touch(e.tfinger, TouchPhase.Moved);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_UP:
                Touch(e.tfinger, TouchPhase.Ended);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                Touch(e.tfinger, TouchPhase.Canceled);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                _gamepad.Open(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                _gamepad.Close(e.gdevice.which);
                break;
        }
    }

    // SDL also reports touches as a synthetic mouse; those arrive as touches already.
    private static bool IsTouchMouse(SDL_MouseID which) => which == SDL_TOUCH_MOUSEID;

    private void Touch(in SDL_TouchFingerEvent f, TouchPhase phase)
    {
        var (w, h) = Window.PixelSize;
        var id = (int)((ulong)f.fingerID & 0x7FFFFFFF);
        Runtime.Input.SendTouch(id, phase, new Vector2(f.x * w, (1f - f.y) * h));
    }

    private Vector2 ToPixels(float x, float y)
    {
        var (pw, ph) = Window.PointSize;
        var (w, h) = Window.PixelSize;
        return new Vector2(x * w / pw, h - y * h / ph);
    }

    /// <summary>Keys and the gamepad stick push the joystick values too, so the game plays without a pointer.</summary>
    private void FeedSticks()
    {
        var input = Runtime.Input;
        var stick = _gamepad.LeftStick();
        if (stick is { } s)
        {
            input.SetAxis("Horizontal", s.X);
            input.SetAxis("Vertical", s.Y);
            input.SetJoystickOverride(s.X, s.Y);
            _keyboardStick = true;
            return;
        }
        input.SetAxis("Horizontal", null);
        input.SetAxis("Vertical", null);
        float h = 0, v = 0;
        // Keys as held after this frame's events, so the stick moves on the frame the key goes down;
        // none while a tool has the keyboard.
        if (!input.KeysCaptured)
        {
            if (_held[(int)KeyCode.D] || _held[(int)KeyCode.RightArrow]) h += 1;
            if (_held[(int)KeyCode.A] || _held[(int)KeyCode.LeftArrow]) h -= 1;
            if (_held[(int)KeyCode.W] || _held[(int)KeyCode.UpArrow]) v += 1;
            if (_held[(int)KeyCode.S] || _held[(int)KeyCode.DownArrow]) v -= 1;
        }
        if (h != 0 || v != 0)
        {
            var k = 1f / MathF.Sqrt(h * h + v * v);
            input.SetJoystickOverride(h * k, v * k);
            _keyboardStick = true;
        }
        else if (_keyboardStick)
        {
            input.SetJoystickOverride(null, null);
            _keyboardStick = false;
        }
    }

    private readonly List<string> _pendingCaptures = [];

    /// <summary>Saves a picture of the next drawn frame.</summary>
    public void RequestScreenshot(string path) => _pendingCaptures.Add(path);

    private void SavePendingCaptures()
    {
        if (_pendingCaptures.Count == 0) return;
        foreach (var path in _pendingCaptures) TrySave(path);
        _pendingCaptures.Clear();
    }

    private void TrySave(string path)
    {
        try
        {
            SaveScreenshot(path);
        }
        catch (IOException ex)
        {
            Log.Error($"Screenshot could not be saved to '{path}': {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Error($"Screenshot could not be saved to '{path}': {ex.Message}");
        }
    }

    // Keys let go while the window was away never report their release.
    private void ReleaseHeldKeys()
    {
        for (var k = 0; k < _held.Length; k++)
        {
            if (!_held[k]) continue;
            _held[k] = false;
            Runtime.Input.SendKeyUp((KeyCode)k);
        }
    }

    private void SaveTimestampedScreenshot()
    {
        // Drawn again here so the picture is the frame on screen, not a half-drawn back buffer.
        Draw();
        TrySave(Path.Combine(ScreenshotFolder, $"Nursery-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
    }

    public void Dispose()
    {
        Engine.Dispose();
        Gpu.Dispose();
        Ui.Dispose();
        Sprites.Dispose();
        SourceTextures.Dispose();
        Particles.Dispose();
        Lines.Dispose();
        Renderer.Dispose();
        _gamepad.Dispose();
        Window.Dispose();
    }
}
