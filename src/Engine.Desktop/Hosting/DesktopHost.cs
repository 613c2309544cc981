using System.Diagnostics;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Engine.Desktop;

/// <summary>
/// Runs the engine in a desktop window: the loop. Each frame it pumps the window's events (input
/// through <see cref="SdlInput"/>, window notices through <see cref="WindowNotices"/>), steps the
/// engine in real time, draws with <see cref="FrameRenderer"/>, saves asked-for pictures with
/// <see cref="FrameCapture"/> and shows the frame.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly WindowNotices _notices;
    private readonly Action _drawFrame;
    private double _lastFrameTime;
    private long _stepStartBytes;
    private bool _drawn;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        Options = options ??= new DesktopHostOptions();
        // Before the driver loads: its per-frame allocations then stay on pages the process keeps.
        NativeHeap.KeepFreedMemory();
        _drawFrame = DrawFrame;
        // The engine (log, store, scene list, settings) needs nothing of the window, and SDL and the GL
        // driver need nothing of the engine: both open at once, the engine on a worker.
        var engineOptions = options.Engine;
        var opening = Task.Run(() => OpenEngine(engineOptions));
        var nativeNoise = NativeStderr.Hold();
        try
        {
            Window = new SdlWindow(options.Window with { Title = options.Window.Title ?? options.Engine.ProductName });
        }
        catch
        {
            // The window's failure is the one to report; an engine that opened meanwhile is closed.
            nativeNoise.Replay();
            CloseWhenOpened(opening);
            throw;
        }
        var windowNoise = nativeNoise.Release();
        try
        {
            Gl = GL.GetApi(name => Window.GetProcAddress(name));
            DriverDescription = GlCapabilities.Check(Gl);
            Frame = new FrameRenderer(Gl, Path.Combine(options.Engine.AssetsDirectory ?? AssetLibrary.FindDefaultRoot(), "shaders"));
        }
        catch (InvalidOperationException ex)
        {
            // A driver that claims 4.3 but rejects the built-in shaders cannot draw the game either.
            Window.Dispose();
            CloseWhenOpened(opening);
            throw new GraphicsUnavailableException($"The graphics driver could not build the renderer: {ex.Message}");
        }
        catch
        {
            Window.Dispose();
            CloseWhenOpened(opening);
            throw;
        }
        QualityPresetTable table;
        try
        {
            (Engine, table) = opening.GetAwaiter().GetResult();
            Engine.Runtime.MakeCurrent();
            Engine.Runtime.Gpu = Frame.Gpu.Device;
        }
        catch
        {
            Engine?.Dispose();
            Frame.Dispose();
            Window.Dispose();
            throw;
        }
        if (windowNoise.Length > 0) Log.Detail("Window system said while opening: " + windowNoise);
        Quality = Runtime.GetSubsystem<QualitySettings>();
        Quality.Table = table;
        IsSoftwareRenderer = GlCapabilities.IsSoftwareRenderer(GlCapabilities.RendererName(Gl));
        if (IsSoftwareRenderer) Frame.Scene.FlushTriangles = SoftwareFlushTriangles;
        Quality.Set(options.Quality ?? Quality.AutomaticLevel(IsSoftwareRenderer), automatic: options.Quality is null);
        Input = new SdlInput(Runtime.Input, Window);
        _notices = new WindowNotices(Runtime, Window, Input);
        _notices.UpdateScreenSize();
        Capture = new FrameCapture(Gl, Window);
        DesktopPlatform.Install(Runtime, Input.Gamepad, Capture);
        Overlay = new DesktopOverlay(Runtime, Frame.Ui, Window.Handle, Frame.Gpu.Device);
        Input.Overlay = Overlay;
        Frame.Overlay = Overlay;
        Runtime.FrameStages.Passes = Frame;
        if (options.Audio) DesktopPlatform.OpenAudio(Runtime);
        if (options.RememberPlacement && WindowPlacement.Restore(Window, Runtime.Preferences)) _notices.UpdateScreenSize();
    }

    private static (EngineHost Engine, QualityPresetTable Table) OpenEngine(EngineHostOptions options)
    {
        var engine = new EngineHost(options);
        try
        {
            return (engine, QualityPresetTable.Load(engine.Runtime.Assets?.Root ?? options.AssetsDirectory ?? AssetLibrary.FindDefaultRoot()));
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    private static void CloseWhenOpened(Task<(EngineHost Engine, QualityPresetTable Table)> opening)
    {
        try
        {
            opening.GetAwaiter().GetResult().Engine.Dispose();
        }
        catch (Exception)
        {
            // It failed too; the caller reports the window's failure.
        }
    }

    /// <summary>Triangles a software renderer is sent between flushes, so it rasterises while the rest of the frame is sent.</summary>
    public const int SoftwareFlushTriangles = 30_000;

    /// <summary>The developer overlay (F1).</summary>
    public DesktopOverlay Overlay { get; }

    public DesktopHostOptions Options { get; }

    /// <summary>The engine run this window shows.</summary>
    public EngineHost Engine { get; }

    public SdlWindow Window { get; }

    public GL Gl { get; }

    /// <summary>The frame's drawing and its ordered pass list.</summary>
    public FrameRenderer Frame { get; }

    /// <summary>Keys, mouse, touch and gamepad into the engine.</summary>
    public SdlInput Input { get; }

    /// <summary>Screenshots of the frame just drawn.</summary>
    public FrameCapture Capture { get; }

    public SceneRenderer Renderer => Frame.Scene;

    public ParticleRenderer Particles => Frame.Particles;

    /// <summary>The run's quality preset; the renderer follows it every frame.</summary>
    public QualitySettings Quality { get; }

    /// <summary>Whether the GL driver draws in software (no GPU).</summary>
    public bool IsSoftwareRenderer { get; }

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

    public bool QuitRequested => _notices.CloseRequested || Runtime.QuitRequested;

    /// <summary>Runs until the window closes, the game quits, or <paramref name="maxFrames"/> frames ran.</summary>
    public void Run(int? maxFrames = null)
    {
        while (!QuitRequested && (maxFrames is null || FramesRun < maxFrames)) RunFrame();
    }

    /// <summary>
    /// Where frames come from instead of the window and the clock (a replay): it feeds the frame's
    /// input and gives its frame time and real time, or null to show the world without stepping it
    /// (paused, or at the end). Setting one stops the window's input reaching the engine.
    /// </summary>
    public Func<(float FrameTime, double Realtime)?>? FrameSource
    {
        get => _frameSource;
        set
        {
            _frameSource = value;
            Input.FeedsEngine = value is null;
        }
    }

    private Func<(float FrameTime, double Realtime)?>? _frameSource;

    /// <summary>Whether stepped frames are drawn and shown (off to run ahead unseen).</summary>
    public bool DrawsFrames { get; set; } = true;

    /// <summary>Keys that reached the host this frame while a <see cref="FrameSource"/> feeds the engine (replay controls).</summary>
    public event Action<KeyCode>? HostKey;

    /// <summary>One frame: events, the engine's frame with the drawing between its updates and its end, swap.</summary>
    public void RunFrame()
    {
        var pumpStart = Stopwatch.GetTimestamp();
        PumpEvents();
        if (QuitRequested) return;
        Input.UpdateSticks();
        Runtime.FrameStages.AddTicks(FrameStage.Input, Stopwatch.GetTimestamp() - pumpStart);
        var now = _clock.Elapsed.TotalSeconds;
        // The first frame must not count the time spent opening the window and loading the scene.
        var measured = FramesRun == 0 ? 1.0 / 60.0 : now - _lastFrameTime;
        var dt = Options.FixedFrameTime ?? (float)Math.Clamp(measured, 0.0, 0.25);
        _lastFrameTime = now;
        var realtime = now;
        if (_frameSource is not null)
        {
            if (_frameSource() is not { } fed)
            {
                ShowWithoutStepping(now);
                return;
            }
            (dt, realtime) = fed;
        }
        _stepStartBytes = GC.GetAllocatedBytesForCurrentThread();
        _drawn = false;
        Runtime.RunFrame(dt, realtime, _drawFrame);
        // A replay's window state is the recording's: the replayed game neither moves this window nor hears of it.
        if (_frameSource is null) ApplyFullScreenRequest();
        StepAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - _stepStartBytes - (_drawn ? DrawAllocatedBytes : 0);
        if (!_drawn)
        {
            if (Runtime.QuitRequested) return;
            // Minimised: nothing is seen; keep the game ticking without spinning a core.
            // (Frames run ahead unseen on purpose go as fast as they can.)
            if (DrawsFrames) Thread.Sleep(15);
            FramesRun++;
            return;
        }
        Window.Swap();
        FramesRun++;
        PaceFrame(now);
    }

    // The engine calls this between the frame's updates and its end, so the picture is of this frame.
    private void DrawFrame()
    {
        if (Runtime.QuitRequested || _notices.Minimized || !DrawsFrames) return;
        var drawStart = GC.GetAllocatedBytesForCurrentThread();
        Draw();
        DrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - drawStart;
        FrameDrawn?.Invoke(this);
        Capture.SavePending();
        _drawn = true;
    }

    // A replay that is paused or over still shows its world (and the overlay) at the window's pace.
    private void ShowWithoutStepping(double frameStart)
    {
        if (!_notices.Minimized)
        {
            Draw();
            Window.Swap();
        }
        else Thread.Sleep(15);
        var target = 1.0 / 60.0 - (_clock.Elapsed.TotalSeconds - frameStart);
        if (target > 0.001) Thread.Sleep(TimeSpan.FromSeconds(target));
    }

    /// <summary>
    /// Shows a bar filled to <paramref name="done"/> (0 to 1) instead of the world, for frames that run
    /// unseen; drawn with clears alone, so it costs the driver next to nothing.
    /// </summary>
    public void ShowProgress(float done)
    {
        var (w, h) = Window.PixelSize;
        var fill = Math.Clamp(float.IsFinite(done) ? done : 0f, 0f, 1f);
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        Gl.Viewport(0, 0, (uint)w, (uint)h);
        Gl.Disable(EnableCap.ScissorTest);
        Gl.ClearColor(0.08f, 0.09f, 0.12f, 1f);
        Gl.Clear(ClearBufferMask.ColorBufferBit);
        var barWidth = w * 3 / 4;
        var barHeight = Math.Max(4, h / 40);
        var x = (w - barWidth) / 2;
        var y = (h - barHeight) / 2;
        Gl.Enable(EnableCap.ScissorTest);
        Gl.Scissor(x, y, (uint)barWidth, (uint)barHeight);
        Gl.ClearColor(0.25f, 0.27f, 0.32f, 1f);
        Gl.Clear(ClearBufferMask.ColorBufferBit);
        Gl.Scissor(x, y, (uint)(barWidth * fill), (uint)barHeight);
        Gl.ClearColor(0.45f, 0.78f, 0.52f, 1f);
        Gl.Clear(ClearBufferMask.ColorBufferBit);
        Gl.Disable(EnableCap.ScissorTest);
        Window.Swap();
    }

    /// <summary>Draws the current state of the world into the back buffer.</summary>
    public void Draw()
    {
        var (w, h) = Window.PixelSize;
        if (Input.FeedsEngine && (w != Screen.Width || h != Screen.Height)) _notices.UpdateScreenSize();
        Frame.Scene.Quality = Quality.Preset;
        Frame.Draw(Runtime, w, h);
    }

    /// <summary>The back buffer as RGBA rows from the top; call from <see cref="FrameDrawn"/>.</summary>
    public (byte[] Pixels, int Width, int Height) CaptureFrame() => Capture.Capture();

    /// <summary>Saves the back buffer as a PNG.</summary>
    public void SaveScreenshot(string path) => Capture.Save(path);

    /// <summary>Saves a picture of the next drawn frame.</summary>
    public void RequestScreenshot(string path) => Capture.Request(path);

    /// <summary>Holds the frame rate to <see cref="Application.TargetFrameRate"/> when the game sets one (real-time runs only).</summary>
    private void PaceFrame(double frameStart)
    {
        var target = Application.TargetFrameRate;
        if (Options.FixedFrameTime is not null || target <= 0) return;
        var remaining = frameStart + 1.0 / target - _clock.Elapsed.TotalSeconds;
        if (remaining > 0.001) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.0005));
    }

    /// <summary>Makes a full-screen change the game asked for, and tells the game what the window is.</summary>
    private void ApplyFullScreenRequest()
    {
        var screen = Runtime.Screen;
        if (screen.FullScreenRequest is { } wanted) Window.SetFullScreen(wanted);
        if (screen.FullScreenRequest is not null || screen.FullScreen != Window.FullScreen) screen.ReportFullScreen(Window.FullScreen);
    }

    private void PumpEvents()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            if (_notices.Handle(e)) continue;
            var key = Input.Handle(e);
            if (key != KeyCode.None && _frameSource is not null) HostKey?.Invoke(key);
            switch (key)
            {
                case KeyCode.F11:
                    Window.SetFullScreen(!Window.FullScreen);
                    break;
                case KeyCode.F12:
                    // The picture is taken once this frame is drawn, before it is shown.
                    Capture.RequestTimestamped(ScreenshotFolder, Runtime.ProductName);
                    break;
            }
        }
    }

    public void Dispose()
    {
        if (Options.RememberPlacement && !Runtime.IsDisposed) WindowPlacement.Remember(Window, Runtime.Preferences);
        Engine.Dispose();
        Frame.Dispose();
        Input.Dispose();
        Window.Dispose();
    }
}
