using System.Numerics;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window: load a scene, step frames with a chosen frame time, inject
/// input and application notices. Tests, the headless game, bots and benchmarks all drive it.
/// </summary>
public sealed class EngineHost : IDisposable
{
    public EngineHost(EngineHostOptions? options = null)
    {
        Options = options ??= new EngineHostOptions();
        var log = new LogState { ConsoleEnabled = options.LogToConsole };
        var dataDirectory = options.DataDirectory;
        PreferenceDatabase store;
        // What the store says while it opens belongs to this run's log (and its file).
        using (Log.Use(log))
        {
            try
            {
                if (options.InMemoryStore || dataDirectory is null)
                {
                    store = PreferenceDatabase.InMemory();
                }
                else
                {
                    DataFolder.Prepare(dataDirectory, "the host's options");
                    if (options.LogToFile) OpenLogFile(log, Path.Combine(dataDirectory, options.LogFileName ?? options.ProductName.ToLowerInvariant() + ".log"));
                    store = PreferenceDatabase.Open(dataDirectory);
                }
                Runtime = new EngineRuntime(new EngineRuntimeOptions
                {
                    DataDirectory = dataDirectory,
                    Preferences = store,
                    Seed = options.Seed,
                    Headless = options.Headless,
                    ProductName = options.ProductName,
                    Clock = options.Clock,
                    Log = log,
                });
            }
            catch
            {
                log.CloseFile();
                throw;
            }
        }
        try
        {
            foreach (var register in options.Modules) register(Runtime.Components);
            FrameTime = options.FrameTime;
            Runtime.Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
            Assets = new AssetLibrary(options.AssetsDirectory ?? AssetLibrary.FindDefaultRoot());
            Assets.RegisterScenes(Runtime.SceneCatalog);
            if (options.RecordTo is { } recordTo) Recorder = new RunRecorder(recordTo, Runtime, new Dictionary<string, string>(), "host");
        }
        catch
        {
            // A host that never started leaves no run behind on its thread.
            Runtime.Dispose();
            log.CloseFile();
            throw;
        }
    }

    public EngineHostOptions Options { get; }

    public EngineRuntime Runtime { get; }

    /// <summary>The recording of this run when <see cref="EngineHostOptions.RecordTo"/> was given.</summary>
    public RunRecorder? Recorder { get; }

    public AssetLibrary Assets { get; }

    public InputState Input => Runtime.Input;

    /// <summary>Frame time of <see cref="Step(int)"/>, in seconds.</summary>
    public float FrameTime { get; set; }

    public int FrameCount => Runtime.TimeState.FrameCount;

    public Scene ActiveScene => Runtime.Scenes.Active;

    /// <summary>Loads a scene by name now; throws <see cref="SceneLoadException"/> listing every problem.</summary>
    public Scene LoadScene(string name)
    {
        if (!Runtime.Input.InFrame) Runtime.Input.Recorder?.SceneLoad(name);
        return Runtime.SceneCatalog.LoadNow(Runtime, name);
    }

    /// <summary>Registers a scene built in code and loads it.</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        Runtime.SceneCatalog.Register(name, build);
        return LoadScene(name);
    }

    /// <summary>
    /// Called in each stepped frame where a window would draw: after the after-frame calls, before
    /// the end of the frame. Headless runs draw nothing; tests hook it to see what a picture would show.
    /// </summary>
    public Action? Drawing { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++) Runtime.RunFrame(FrameTime, null, Drawing);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps until the condition holds; when <paramref name="maxFrames"/> run out first it throws a
    /// <see cref="TimeoutException"/> naming the wait and the frame reached, so a failing test says
    /// what it waited for instead of "Expected True".
    /// </summary>
    public void StepUntil(string what, Func<bool> condition, int maxFrames = 10_000)
    {
        var start = FrameCount;
        if (StepUntil(condition, maxFrames)) return;
        throw new TimeoutException($"\"{what}\" did not happen in {maxFrames} frames (from frame {start}, reached frame {FrameCount})");
    }

    /// <summary>Presses the pointer at a pixel position (origin bottom-left) from the next frame.</summary>
    public void PointerDown(Vector2 position) => Input.SendPointerDown(position);

    /// <summary>Moves the pointer from the next frame.</summary>
    public void PointerMove(Vector2 position) => Input.SendPointerMove(position);

    /// <summary>Releases the pointer from the next frame.</summary>
    public void PointerUp(Vector2 position) => Input.SendPointerUp(position);

    /// <summary>Presses at <paramref name="from"/>, drags to <paramref name="to"/> over <paramref name="frames"/> frames, holding.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        PointerDown(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    /// <summary>Resizes the screen, as a window resize would.</summary>
    public void SetScreenSize(int width, int height) => Runtime.Screen.SetSize(width, height);

    /// <summary>Presses a key from the next frame.</summary>
    public void PressKey(KeyCode key) => Input.SendKeyDown(key);

    /// <summary>Presses a gamepad button from the next frame.</summary>
    public void PressButton(GamepadButton button) => Input.SendButtonDown(button);

    /// <summary>Releases a gamepad button from the next frame.</summary>
    public void ReleaseButton(GamepadButton button) => Input.SendButtonUp(button);

    /// <summary>Releases a key from the next frame.</summary>
    public void ReleaseKey(KeyCode key) => Input.SendKeyUp(key);

    /// <summary>Pushes the joystick; null releases it.</summary>
    public void SetJoystick(float? horizontal, float? vertical) => Input.SetJoystickOverride(horizontal, vertical);

    /// <summary>Sends the application pause or resume notice.</summary>
    public void SendPause(bool paused) => Runtime.SendPause(paused);

    /// <summary>Sends the application focus notice.</summary>
    public void SendFocus(bool focused) => Runtime.SendFocus(focused);

    /// <summary>Sends the quit notice and commits the store.</summary>
    public void SendQuit() => Runtime.SendQuit();

    // A folder that cannot take the log still runs the game; messages go to the console.
    private static void OpenLogFile(LogState log, string path)
    {
        try
        {
            log.OpenFile(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log cannot be written to '{path}' ({ex.Message.TrimEnd('.')}); messages go to the console only.");
        }
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        Runtime.Dispose();
        Runtime.LogState.CloseFile();
    }
}
