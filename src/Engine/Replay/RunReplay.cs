using System.Globalization;
using System.Numerics;

namespace Engine.Replay;

/// <summary>
/// Plays a recording back into a run: the starting store and clock are put back, each frame gets
/// the inputs and notices the host fed it, and after each frame the world's digest is checked
/// against the recorded one. The first frame that differs stops the replay with what differed.
/// </summary>
public sealed class RunReplay : IRunObserver, IDisposable
{
    private readonly WorldDigester _digester = new();
    private readonly ManualClock _clock;
    private readonly IClock _previousClock;
    private EngineRuntime? _runtime;
    private RecordedFrame? _current;

    /// <summary>Puts the recording's starting state into a run that has not loaded a scene yet.</summary>
    public RunReplay(RunRecording recording, EngineRuntime runtime)
    {
        Recording = recording;
        _runtime = runtime;
        var header = recording.Header;
        var store = runtime.Preferences;
        store.DeleteAll();
        foreach (var e in header.Store)
        {
            switch (e.Kind)
            {
                case PreferenceKind.Int: store.SetInt(e.Key, e.Int); break;
                case PreferenceKind.Float: store.SetFloat(e.Key, e.Float); break;
                default: store.SetString(e.Key, e.Text ?? ""); break;
            }
        }
        runtime.Screen.SetSize(header.ScreenWidth, header.ScreenHeight, header.Dpi);
        _previousClock = runtime.Clock;
        _clock = new ManualClock(header.StartUtc);
        runtime.Clock = _clock;
        _digester.Reset(store);
        runtime.RunObserver = this;
    }

    public RunRecording Recording { get; }

    /// <summary>Frames replayed and checked so far.</summary>
    public int FramesReplayed { get; private set; }

    /// <summary>The first frame that differed, once one has.</summary>
    public ReplayMismatch? Mismatch { get; private set; }

    /// <summary>
    /// Feeds the next recorded frame's inputs into the run and gives its frame time and real time;
    /// false at the end of the recording or after a mismatch.
    /// </summary>
    public bool Next(out float frameTime, out double realtime)
    {
        frameTime = 0f;
        realtime = 0.0;
        if (Mismatch is not null || _runtime is null) return false;
        _current = Recording.ReadFrame();
        if (_current is null) return false;
        _clock.UtcNow = _current.UtcNow;
        RunRecording.Feed(_runtime, Recording.Path, _current);
        frameTime = _current.FrameTime;
        realtime = _current.Realtime;
        return true;
    }

    void IRunObserver.BeginFrame(EngineRuntime runtime, float unscaledDeltaTime, double realtime)
    {
    }

    void IRunObserver.EndFrame(EngineRuntime runtime)
    {
        if (_current is not { } recorded || Mismatch is not null) return;
        var digest = _digester.Read(runtime);
        var what = Compare(recorded, digest, _digester.Changes);
        if (what is not null) Mismatch = new ReplayMismatch(recorded.Index, what);
        else FramesReplayed++;
        _current = null;
    }

    private static string? Compare(RecordedFrame recorded, FrameDigest now, List<StoreChange> changes)
    {
        var then = recorded.Digest;
        var store = CompareStore(recorded.Changes, changes);
        if (store is not null) return store;
        if (now.BodyCount != then.BodyCount) return $"{now.BodyCount} physics bodies here, {then.BodyCount} when recorded";
        if (now.BodiesHash != then.BodiesHash)
        {
            return now.FirstBodyPosition != then.FirstBodyPosition
                ? $"'{now.FirstBodyName}' is at {Show(now.FirstBodyPosition)} here, at {Show(then.FirstBodyPosition)} when recorded"
                : $"a physics body other than '{now.FirstBodyName}' moved differently";
        }
        if (now.ObjectCount != then.ObjectCount) return $"{now.ObjectCount} scene objects here, {then.ObjectCount} when recorded";
        return null;
    }

    private static string? CompareStore(IReadOnlyList<StoreChange> then, List<StoreChange> now)
    {
        int i = 0, j = 0;
        while (i < then.Count || j < now.Count)
        {
            var order = i >= then.Count ? 1 : j >= now.Count ? -1 : string.CompareOrdinal(then[i].Key, now[j].Key);
            if (order < 0) return $"store '{then[i].Key}' became {then[i].Describe()} when recorded but did not change here";
            if (order > 0) return $"store '{now[j].Key}' became {now[j].Describe()} here but did not change when recorded";
            if (then[i] != now[j]) return $"store '{now[j].Key}' became {now[j].Describe()} here, {then[i].Describe()} when recorded";
            i++;
            j++;
        }
        return null;
    }

    private static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");

    public void Dispose()
    {
        if (_runtime is { } runtime)
        {
            if (ReferenceEquals(runtime.RunObserver, this)) runtime.RunObserver = null;
            if (ReferenceEquals(runtime.Clock, _clock)) runtime.Clock = _previousClock;
        }
        _runtime = null;
    }
}
