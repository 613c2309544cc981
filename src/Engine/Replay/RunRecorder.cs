using System.Numerics;

namespace Engine.Replay;

/// <summary>
/// Records a run as it goes: every input and notice the host feeds in between frames, each frame's
/// times, and the digest the frame leaves behind, appended and flushed frame by frame. Input the game
/// itself makes during a frame (the bot's joystick) is not recorded: a replay makes it again.
/// </summary>
public sealed class RunRecorder : IRunObserver, IDisposable
{
    private readonly FileStream _file;
    private readonly MemoryStream _events = new(4096);
    private readonly BinaryWriter _eventWriter;
    private readonly MemoryStream _block = new(8192);
    private readonly BinaryWriter _blockWriter;
    private readonly WorldDigester _digester = new();
    private readonly IClock _source;
    private readonly ManualClock _clock;
    private EngineRuntime? _runtime;
    private int _eventCount;
    private float _frameTime;
    private double _realtime;
    private DateTime _utcNow;
    private int _screenWidth, _screenHeight;
    private (bool On, bool? Requested) _fullScreen;

    /// <summary>Starts a recording file for a run that has not yet loaded its first scene.</summary>
    /// <param name="path">The file to write; an existing one is replaced.</param>
    /// <param name="runtime">The run to record.</param>
    /// <param name="settings">What the program needs to start the run the same way (scene, seed, bot ...).</param>
    /// <param name="build">A fingerprint of the build and its content; a replay warns when it differs.</param>
    public RunRecorder(string path, EngineRuntime runtime, IReadOnlyDictionary<string, string> settings, string build)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 64 * 1024, FileOptions.None);
        // While recording, the clock moves only at frame starts, so what the game reads of it between
        // frames (a scene loading) is in the recording too.
        _source = runtime.Clock;
        _clock = new ManualClock(_source.UtcNow);
        runtime.Clock = _clock;
        _eventWriter = new BinaryWriter(_events);
        _blockWriter = new BinaryWriter(_block);
        WriteHeader(runtime, settings, build);
        _digester.Reset(runtime.Preferences);
        _runtime = runtime;
        runtime.Input.Recorder = this;
        runtime.RunObserver = this;
    }

    /// <summary>How many frames are written to the file together.</summary>
    public const int FlushEveryFrames = 8;

    /// <summary>Frames written so far.</summary>
    public int FramesWritten { get; private set; }

    /// <summary>Where the recording goes.</summary>
    public string Path => _file.Name;

    private void WriteHeader(EngineRuntime runtime, IReadOnlyDictionary<string, string> settings, string build)
    {
        var w = _blockWriter;
        _block.SetLength(0);
        w.Write(RunRecordingFormat.Magic);
        w.Write(RunRecordingFormat.Version);
        w.Flush();
        _file.Write(_block.GetBuffer(), 0, (int)_block.Length);
        _block.SetLength(0);
        w.Write(0L); // length and its check, filled in by Seal
        w.Write(build);
        w.Write(settings.Count);
        foreach (var (key, value) in settings.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.Write(key);
            w.Write(value);
        }
        var screen = runtime.Screen;
        w.Write(screen.Width);
        w.Write(screen.Height);
        w.Write(screen.Dpi);
        w.Write(_clock.UtcNow.Ticks);
        var entries = runtime.Preferences.Entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
        w.Write(entries.Count);
        foreach (var (key, e) in entries) RecordingIO.Write(w, new StoreChange(key, false, e.Kind, e.Int, e.Float, e.Text));
        w.Flush();
        RecordingBlock.Seal(_block);
        _file.Write(_block.GetBuffer(), 0, (int)_block.Length);
        Flush();
        _screenWidth = screen.Width;
        _screenHeight = screen.Height;
        _fullScreen = (screen.FullScreen, screen.FullScreenRequest);
    }

    internal void Pointer(RecordedEventKind kind, Vector2 position)
    {
        Begin(kind);
        _eventWriter.Write(position.X);
        _eventWriter.Write(position.Y);
    }

    internal void Key(RecordedEventKind kind, int code)
    {
        Begin(kind);
        _eventWriter.Write(code);
    }

    internal void Touch(int finger, TouchPhase phase, Vector2 position)
    {
        Begin(RecordedEventKind.Touch);
        _eventWriter.Write(finger);
        _eventWriter.Write((byte)phase);
        _eventWriter.Write(position.X);
        _eventWriter.Write(position.Y);
    }

    internal void Joystick(float? horizontal, float? vertical)
    {
        Begin(RecordedEventKind.JoystickOverride);
        WriteOptional(horizontal);
        WriteOptional(vertical);
    }

    internal void Axis(string name, float? value)
    {
        Begin(RecordedEventKind.Axis);
        _eventWriter.Write(name);
        WriteOptional(value);
    }

    /// <summary>The host loaded a scene by name between frames (a replay loads it at the same point).</summary>
    internal void SceneLoad(string name)
    {
        Begin(RecordedEventKind.LoadScene);
        _eventWriter.Write(name);
    }

    internal void Notice(RecordedEventKind kind, bool value)
    {
        Begin(kind);
        _eventWriter.Write(value);
    }

    private void WriteOptional(float? value)
    {
        _eventWriter.Write(value.HasValue);
        _eventWriter.Write(value ?? 0f);
    }

    private void Begin(RecordedEventKind kind)
    {
        _eventWriter.Write((byte)kind);
        _eventCount++;
    }

    /// <summary>The frame is starting: its times are kept, and a resize since the last frame becomes an input.</summary>
    void IRunObserver.BeginFrame(EngineRuntime runtime, float unscaledDeltaTime, double realtime)
    {
        var screen = runtime.Screen;
        if (screen.Width != _screenWidth || screen.Height != _screenHeight)
        {
            Begin(RecordedEventKind.ScreenSize);
            _eventWriter.Write(screen.Width);
            _eventWriter.Write(screen.Height);
            _eventWriter.Write(screen.Dpi);
            _screenWidth = screen.Width;
            _screenHeight = screen.Height;
        }
        // The host settles full-screen requests and reports what the window did (F11, the window
        // manager) between frames; a replay reports the same at the same point.
        if ((screen.FullScreen, screen.FullScreenRequest) != _fullScreen)
        {
            Begin(RecordedEventKind.FullScreen);
            _eventWriter.Write(screen.FullScreen);
        }
        _frameTime = unscaledDeltaTime;
        _realtime = realtime;
        _clock.UtcNow = _source.UtcNow;
        _utcNow = _clock.UtcNow;
    }

    /// <summary>The frame is over: its block is appended and flushed.</summary>
    void IRunObserver.EndFrame(EngineRuntime runtime)
    {
        try
        {
            WriteFrame(runtime);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            StopAtLastWholeFrame(ex);
        }
    }

    /// <summary>True once writing failed (a full disk) and the recording was ended at its last whole frame on disk.</summary>
    public bool Stopped { get; private set; }

    private long _flushedLength;
    private int _flushedFrames;

    // The game goes on; the file keeps only the frames that reached the disk whole, so it still replays.
    private void StopAtLastWholeFrame(Exception problem)
    {
        Stopped = true;
        Detach();
        try
        {
            _file.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The bytes still buffered are dropped with the frame they belong to.
        }
        try
        {
            using var cut = new FileStream(Path, FileMode.Open, FileAccess.Write, FileShare.Read);
            cut.SetLength(_flushedLength);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        Log.Warning($"The recording '{Path}' ends at frame {_flushedFrames}: it cannot be written ({problem.Message.TrimEnd('.')}); the game goes on without it.");
    }

    private void WriteFrame(EngineRuntime runtime)
    {
        var digest = _digester.Read(runtime);
        _eventWriter.Flush();
        _block.SetLength(0);
        var w = _blockWriter;
        w.Write(0L); // length and its check, filled in by Seal
        w.Write(_frameTime);
        w.Write(_realtime);
        w.Write(_utcNow.Ticks);
        w.Write(_eventCount);
        w.Write((int)_events.Length);
        w.Write(_events.GetBuffer(), 0, (int)_events.Length);
        RecordingIO.Write(w, digest);
        var changes = _digester.Changes;
        w.Write(changes.Count);
        foreach (var change in changes) RecordingIO.Write(w, change);
        w.Flush();
        RecordingBlock.Seal(_block);
        _file.Write(_block.GetBuffer(), 0, (int)_block.Length);
        _fullScreen = (runtime.Screen.FullScreen, runtime.Screen.FullScreenRequest);
        _events.SetLength(0);
        _eventCount = 0;
        FramesWritten++;
        // Handed to the system every few frames, always after a whole frame: a killed process loses
        // at most the last few frames and never leaves a broken one behind.
        if (FramesWritten % FlushEveryFrames == 0) Flush();
    }

    private void Flush()
    {
        _file.Flush();
        _flushedLength = _file.Position;
        _flushedFrames = FramesWritten;
    }

    private void Detach()
    {
        if (_runtime is { } runtime)
        {
            if (ReferenceEquals(runtime.Input.Recorder, this)) runtime.Input.Recorder = null;
            if (ReferenceEquals(runtime.RunObserver, this)) runtime.RunObserver = null;
            if (ReferenceEquals(runtime.Clock, _clock)) runtime.Clock = _source;
            _runtime = null;
        }
    }

    public void Dispose()
    {
        Detach();
        if (Stopped) return;
        try
        {
            _file.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            StopAtLastWholeFrame(ex);
        }
    }
}
