using Game.Tests.Support;
using KiruGames.Analytics;

namespace Game.Tests.Analytics;

/// <summary>
/// The real main scene with a recording listener beside the debug listener of every dispatcher,
/// run headless; the real clock of the session window is set through the frames' real time.
/// </summary>
internal sealed class AnalyticsScene : IDisposable
{
    private const string DebugListener = """{ "name": "Debug", "components": [{ "type": "DebugAnalyticsListener" }] }""";
    private const string Recorder = """{ "name": "Recorder", "components": [{ "type": "RecordingAnalyticsListener" }] }""";

    private readonly GameAssets _assets = new();
    private double _realtime;

    public AnalyticsScene(string? dataDirectory = null, ManualClock? clock = null, int frames = 2)
    {
        var main = File.ReadAllText(Path.Combine(AssetLibrary.FindDefaultRoot(), "scenes", "Main" + AssetLibrary.SceneSuffix));
        Assert.Contains(DebugListener, main);
        _assets.Scene("Main", main.Replace(DebugListener, DebugListener + ", " + Recorder));
        Log = Engine.Logging.Log.Capture();
        Host = new EngineHost(new EngineHostOptions
        {
            Modules = [GameModule.Register, static r => r.AddComponent(typeof(RecordingAnalyticsListener))],
            InMemoryStore = dataDirectory is null,
            DataDirectory = dataDirectory,
            LogToConsole = false,
            Clock = clock,
            Seed = 1,
            AssetsDirectory = _assets.Root,
        });
        Host.LoadScene("Main");
        Step(frames);
    }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    /// <summary>Seconds of real time since the run started, as the frames have told it.</summary>
    public double Realtime => _realtime;

    /// <summary>Every call the recorder under the named dispatcher object received.</summary>
    public RecordingAnalyticsListener RecorderOf(string dispatcher)
        => EngineObject.FindObjectsOfType<RecordingAnalyticsListener>().Single(r => r.Transform.Parent!.Name == dispatcher);

    public RecordingAnalyticsListener Level => RecorderOf("LevelDispatcher");
    public RecordingAnalyticsListener Ads => RecorderOf("AdsDispatcher");
    public RecordingAnalyticsListener Iap => RecorderOf("IAPDispatcher");
    public RecordingAnalyticsListener Session => RecorderOf("SessionDispatcher");
    public RecordingAnalyticsListener User => RecorderOf("UserDispatcher");
    public RecordingAnalyticsListener Generic => RecorderOf("GenericDispatcher");

    /// <summary>Runs frames of the host's frame time.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _realtime += Host.FrameTime;
            Host.Runtime.RunFrame(Host.FrameTime, _realtime);
        }
    }

    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / Host.FrameTime - 1e-6));

    /// <summary>Runs frames until the condition holds; fails naming the wait when <paramref name="maxSeconds"/> of frames pass first.</summary>
    public void StepUntil(string what, Func<bool> condition, double maxSeconds = 30)
    {
        var frames = (int)Math.Ceiling(maxSeconds / Host.FrameTime);
        var start = Time.FrameCount;
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (condition()) return;
        throw new TimeoutException($"\"{what}\" did not happen in {maxSeconds:0.#} s of frames (from frame {start})");
    }

    /// <summary>
    /// Runs frames until something another thread does (a request, a commit) shows; the bound is wall
    /// time, as that thread's pace is not the frames'.
    /// </summary>
    public void StepUntilReal(string what, Func<bool> condition, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"\"{what}\" did not happen within {within.TotalSeconds:0.#} s");
            Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>The application is away for <paramref name="seconds"/> of real time (no frames), then comes back.</summary>
    public void PauseFor(double seconds, bool byFocus = false)
    {
        if (byFocus) Host.SendFocus(false);
        else Host.SendPause(true);
        _realtime += seconds;
        // The host's clock has moved on by the time the return is delivered.
        Host.Runtime.RunFrame(0f, _realtime);
        if (byFocus) Host.SendFocus(true);
        else Host.SendPause(false);
        Step();
    }

    /// <summary>The first touch: the level starts.</summary>
    public void StartLevel()
    {
        // The game takes a first touch only after frame 30.
        if (Time.FrameCount <= 31) Step(32 - Time.FrameCount);
        Host.SetJoystick(0f, 0.2f);
        StepUntil("the first touch starts the level", () => GameManager.Instance!.IsGameStarted, 1);
        Host.SetJoystick(null, null);
        Step();
    }

    /// <summary>The outbox of the run as it stands once everything queued is committed.</summary>
    public List<OutboxRow> Outbox()
    {
        var client = Host.Runtime.GetSubsystem<AnalyticsClientSystem>().Client;
        Assert.True(client.Flush(TimeSpan.FromSeconds(5)));
        return client.ReadOutbox();
    }

    public IEnumerable<string> Messages => Log.Messages;

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        _assets.Dispose();
    }
}
