namespace Engine.Replay;

/// <summary>
/// A recording opened for replay. Opening reads the whole file (a recording is never larger in memory
/// than on disk) and checks every block's checksum and every field against its bounds before a single
/// frame is replayed, so a damaged file is refused up front, naming the frame. A file cut short by a
/// killed process ends at its last whole frame (<see cref="EndsInPartialFrame"/> tells). Files of format
/// version 1 (no checksums) are still read and checked field by field.
/// </summary>
public sealed class RunRecording : IDisposable
{
    /// <summary>The largest recording that is read (about 15 hours of play).</summary>
    public const long MaxFileBytes = 1L << 30;

    /// <summary>The longest frame time a recording may hold, in seconds.</summary>
    public const float MaxFrameTime = 10f;

    private readonly byte[] _file;
    private readonly bool _checksummed;
    private int _position;
    /// <summary>
    /// Goes up only when a whole frame was parsed, so it also names the frame at which a bad block
    /// length was met.
    /// </summary>
    private int _nextIndex;

    private RunRecording(string path, byte[] file, int version, RunHeader header, int firstFrame)
    {
        Path = path;
        _file = file;
        Version = version;
        _checksummed = version >= 2;
        Header = header;
        _position = firstFrame;
    }

    public string Path { get; }

    public RunHeader Header { get; }

    /// <summary>The format version the file was written in.</summary>
    public int Version { get; }

    /// <summary>The whole frames the file holds.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True when the file ends in a frame that was only partly written (left out).</summary>
    public bool EndsInPartialFrame { get; private set; }

    /// <summary>
    /// Opens and checks a recording. A path that is not a regular file, a file that is not a recording or
    /// of an unknown format version, or one cut inside its header is refused (<see cref="InvalidDataException"/>);
    /// damage anywhere is a <see cref="RecordingDamagedException"/> naming the frame (or the header).
    /// </summary>
    public static RunRecording Open(string path)
    {
        if (Directory.Exists(path)) throw new InvalidDataException($"'{path}' is a folder, not a recording.");
        if (!File.Exists(path)) throw new FileNotFoundException($"'{path}' does not exist.", path);
        if (!RegularFile.Is(path)) throw new InvalidDataException($"'{path}' is not a regular file (a pipe, socket or device cannot be replayed).");
        byte[] bytes;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan))
        {
            if (!file.CanSeek) throw new InvalidDataException($"'{path}' is not a regular file (a pipe, socket or device cannot be replayed).");
            var length = file.Length;
            if (length > MaxFileBytes) throw new InvalidDataException($"'{path}' is {length} bytes long, more than a recording can be ({MaxFileBytes} bytes).");
            bytes = new byte[length];
            var read = 0;
            while (read < bytes.Length)
            {
                var n = file.Read(bytes, read, bytes.Length - read);
                if (n == 0) break;
                read += n;
            }
            // A file that shrank while it was read is read as far as it went.
            if (read < bytes.Length) Array.Resize(ref bytes, read);
        }
        return Read(path, bytes);
    }

    /// <summary>Reads and checks a recording held in memory, as <see cref="Open"/> does a file.</summary>
    /// <param name="path">The name messages give it.</param>
    /// <param name="bytes">The recording's bytes; kept (not copied) while the recording is open.</param>
    public static RunRecording Read(string path, byte[] bytes)
    {
        var magic = RunRecordingFormat.Magic;
        if (bytes.Length < magic.Length || !bytes.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new InvalidDataException($"'{path}' is not a run recording.");
        var start = magic.Length + 2;
        if (bytes.Length < start) throw new InvalidDataException($"'{path}' ends inside its header; nothing can be replayed.");
        var version = BitConverter.ToUInt16(bytes, magic.Length);
        if (version < RunRecordingFormat.OldestVersion || version > RunRecordingFormat.Version)
            throw new InvalidDataException($"'{path}' was recorded in format version {version}; this build replays versions {RunRecordingFormat.OldestVersion} to {RunRecordingFormat.Version}.");
        var (header, firstFrame) = version >= 2 ? ReadHeader(path, bytes, start) : ReadOldHeader(path, bytes, start);
        var recording = new RunRecording(path, bytes, version, header, firstFrame);
        recording.CheckFrames();
        return recording;
    }

    private static (RunHeader, int) ReadHeader(string path, byte[] bytes, int start)
    {
        switch (RecordingBlock.Next(bytes, start, true, out var payload, out var length, out var next, out var damage))
        {
            case RecordingBlock.Status.Whole:
                var r = new RecordingReader(bytes.AsSpan(payload, length));
                var header = Parse(path, ref r, unframed: false);
                try
                {
                    r.End("the header");
                }
                catch (RecordingFieldException ex)
                {
                    throw new RecordingDamagedException(path, null, ex.Message);
                }
                return (header, next);
            case RecordingBlock.Status.Damaged:
                throw new RecordingDamagedException(path, null, damage);
            default:
                throw new InvalidDataException($"'{path}' ends inside its header; nothing can be replayed.");
        }
    }

    // Version 1 wrote the header's fields straight after the version, with no length of their own.
    private static (RunHeader, int) ReadOldHeader(string path, byte[] bytes, int start)
    {
        var r = new RecordingReader(bytes.AsSpan(start));
        var header = Parse(path, ref r, unframed: true);
        return (header, start + r.Position);
    }

    private static RunHeader Parse(string path, ref RecordingReader r, bool unframed)
    {
        try
        {
            var build = r.String("the build", 256, true)!;
            var settings = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0, n = r.Int("the number of settings", 0, 1024); i < n; i++)
                settings[r.String("a setting's name", 256, true)!] = r.String("a setting", 4096, true)!;
            var width = r.Int("the screen width", 1, RecordedEvent.MaxScreenSide);
            var height = r.Int("the screen height", 1, RecordedEvent.MaxScreenSide);
            var dpi = r.Float("the screen density", 1f, 10000f);
            var startUtc = new DateTime(r.Long("the clock", DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
            var store = new List<StoreChange>();
            for (int i = 0, n = r.Int("the number of store entries", 0, r.Remaining / 2); i < n; i++)
            {
                var entry = RecordingIO.ReadChange(ref r, true);
                if (entry.Removed) throw new RecordingFieldException($"the starting store removes '{entry.Key}'");
                store.Add(entry);
            }
            return new RunHeader(settings, width, height, dpi, startUtc, store, build);
        }
        catch (RecordingFieldException ex) when (unframed && ex.PastEnd)
        {
            throw new InvalidDataException($"'{path}' ends inside its header; nothing can be replayed.");
        }
        catch (RecordingFieldException ex)
        {
            throw new RecordingDamagedException(path, null, ex.Message);
        }
    }

    // Every frame is checked before the first is replayed; nothing is kept but the count.
    private void CheckFrames()
    {
        var position = _position;
        for (var index = 0; ; index++)
        {
            switch (RecordingBlock.Next(_file, position, _checksummed, out var payload, out var length, out var next, out var damage))
            {
                case RecordingBlock.Status.End:
                    FrameCount = index;
                    return;
                case RecordingBlock.Status.Partial:
                    FrameCount = index;
                    EndsInPartialFrame = true;
                    return;
                case RecordingBlock.Status.Damaged:
                    throw new RecordingDamagedException(Path, index, damage);
            }
            ParseFrame(payload, length, index, keep: false);
            position = next;
        }
    }

    /// <summary>The next whole frame, or null after the last.</summary>
    public RecordedFrame? ReadFrame()
    {
        if (_nextIndex >= FrameCount) return null;
        RecordingBlock.Next(_file, _position, _checksummed, out var payload, out var length, out var next, out _);
        var frame = ParseFrame(payload, length, _nextIndex, keep: true)!;
        _position = next;
        _nextIndex++;
        return frame;
    }

    private RecordedFrame? ParseFrame(int payload, int length, int index, bool keep)
    {
        var r = new RecordingReader(_file.AsSpan(payload, length));
        try
        {
            var frameTime = r.Float("the frame time", 0f, MaxFrameTime);
            var realtime = r.Double("the real time", 0.0, 1e10);
            var utc = r.Long("the clock", DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
            var eventCount = r.Int("the number of inputs", 0);
            var eventsLength = r.Int("the length of the inputs", 0, r.Remaining);
            if (eventCount > eventsLength) throw new RecordingFieldException($"{eventCount} inputs cannot fit in {eventsLength} bytes");
            var eventsStart = payload + r.Position;
            var events = new RecordingReader(r.Bytes(eventsLength, "the inputs"));
            for (var i = 0; i < eventCount; i++) RecordedEvent.Read(ref events, keep: false);
            events.End("the frame's inputs");
            var digest = RecordingIO.ReadDigest(ref r, keep);
            var changeCount = r.Int("the number of store changes", 0, r.Remaining / 2);
            var changes = keep ? new List<StoreChange>() : null;
            for (var i = 0; i < changeCount; i++)
            {
                var change = RecordingIO.ReadChange(ref r, keep);
                changes?.Add(change);
            }
            r.End("the frame");
            return keep
                ? new RecordedFrame(index, frameTime, realtime, new DateTime(utc, DateTimeKind.Utc), new ReadOnlyMemory<byte>(_file, eventsStart, eventsLength), eventCount, digest, changes!)
                : null;
        }
        catch (RecordingFieldException ex)
        {
            throw new RecordingDamagedException(Path, index, ex.Message);
        }
    }

    /// <summary>Feeds one frame's inputs and notices into a run, as its host fed them when recording.</summary>
    internal static void Feed(EngineRuntime runtime, string path, RecordedFrame frame)
    {
        var r = new RecordingReader(frame.Events.Span);
        var input = runtime.Input;
        for (var i = 0; i < frame.EventCount; i++)
        {
            var e = RecordedEvent.Read(ref r, keep: true);
            switch (e.Kind)
            {
                case RecordedEventKind.PointerDown: input.SendPointerDown(e.Position); break;
                case RecordedEventKind.PointerMove: input.SendPointerMove(e.Position); break;
                case RecordedEventKind.PointerUp: input.SendPointerUp(e.Position); break;
                case RecordedEventKind.KeyDown: input.SendKeyDown((KeyCode)e.Code); break;
                case RecordedEventKind.KeyUp: input.SendKeyUp((KeyCode)e.Code); break;
                case RecordedEventKind.ButtonDown: input.SendButtonDown((GamepadButton)e.Code); break;
                case RecordedEventKind.ButtonUp: input.SendButtonUp((GamepadButton)e.Code); break;
                case RecordedEventKind.Touch: input.SendTouch(e.Code, e.Phase, e.Position); break;
                case RecordedEventKind.JoystickOverride: input.SetJoystickOverride(e.First, e.Second); break;
                case RecordedEventKind.Axis: input.SetAxis(e.Name!, e.First); break;
                case RecordedEventKind.Pause: runtime.SendPause(e.Flag); break;
                case RecordedEventKind.Focus: runtime.SendFocus(e.Flag); break;
                case RecordedEventKind.Quit: runtime.SendQuit(); break;
                case RecordedEventKind.FullScreen: runtime.Screen.ReportFullScreen(e.Flag); break;
                case RecordedEventKind.ScreenSize: runtime.Screen.SetSize(e.Width, e.Height, e.Dpi); break;
                case RecordedEventKind.LoadScene:
                    if (!runtime.SceneCatalog.Contains(e.Name!))
                        throw new RecordingDamagedException(path, frame.Index, $"it loads the scene '{e.Name}', which this build does not have");
                    runtime.SceneCatalog.LoadNow(runtime, e.Name!);
                    break;
            }
        }
    }

    public void Dispose()
    {
        // The file was read whole at opening; nothing is held open.
    }
}
