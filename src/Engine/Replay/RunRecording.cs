/*
 * Turns a recording file back into a header and frames, and pushes a frame's recorded inputs into
 * a running engine. Open checks the file and reads the header, which leaves the stream at the
 * first frame block; ReadFrame then moves forward one block per call, with no way back. A replay
 * calls ReadFrame, sets its clock, and passes the result to Feed before the engine steps that
 * frame.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A recording opened for replay: its header, then its frames one at a time. A file cut short by a
/// killed process ends at its last whole frame (<see cref="EndsInPartialFrame"/> tells).
/// </summary>
public sealed class RunRecording : IDisposable
{
    private readonly FileStream _file;
    private readonly BinaryReader _reader;
    /// <summary>
    /// Reused from frame to frame and only ever grown; its content is valid just for the ReadFrame
    /// call that filled it.
    /// </summary>
    private byte[] _block = new byte[8192];
    /// <summary>
    /// Goes up only when a whole frame was parsed, so it also names the frame at which a bad block
    /// length was met.
    /// </summary>
    private int _nextIndex;

    private RunRecording(string path, FileStream file, BinaryReader reader, RunHeader header)
    {
        Path = path;
        _file = file;
        _reader = reader;
        Header = header;
    }

    public string Path { get; }

    public RunHeader Header { get; }

    /// <summary>True once reading has met a frame that was only partly written.</summary>
    public bool EndsInPartialFrame { get; private set; }

    /// <summary>Opens a recording; a file that is not one, or of another format version, is refused by name.</summary>
    public static RunRecording Open(string path)
    {
        // The sharing mode must allow writing, or a file that a recorder still holds open could
        // not be opened.
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        try
        {
            var reader = new BinaryReader(file);
            Span<byte> magic = stackalloc byte[RunRecordingFormat.Magic.Length];
            if (file.Read(magic) != magic.Length || !magic.SequenceEqual(RunRecordingFormat.Magic))
                throw new InvalidDataException($"'{path}' is not a Nursery recording.");
            var version = reader.ReadUInt16();
            if (version != RunRecordingFormat.Version)
                throw new InvalidDataException($"'{path}' was recorded in format version {version}; this build replays version {RunRecordingFormat.Version} only.");
            var build = reader.ReadString();
            var settings = new Dictionary<string, string>(StringComparer.Ordinal);
            // C# evaluates the index before the right-hand side, so the key is read first, as it
            // was written.
            for (int i = 0, n = reader.ReadInt32(); i < n; i++) settings[reader.ReadString()] = reader.ReadString();
            var width = reader.ReadInt32();
            var height = reader.ReadInt32();
            var dpi = reader.ReadSingle();
            var start = new DateTime(reader.ReadInt64(), DateTimeKind.Utc);
            var store = new List<StoreChange>();
            for (int i = 0, n = reader.ReadInt32(); i < n; i++) store.Add(RecordingIO.ReadChange(reader));
            return new RunRecording(path, file, reader, new RunHeader(settings, width, height, dpi, start, store, build));
        }
        catch (EndOfStreamException)
        {
            // No RunRecording exists yet to own the stream, so a failed open has to close it here.
            file.Dispose();
            throw new InvalidDataException($"'{path}' ends inside its header; nothing can be replayed.");
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>The next whole frame, or null at the end of the file (or of its last whole frame).</summary>
    public RecordedFrame? ReadFrame()
    {
        Span<byte> prefix = stackalloc byte[4];
        var got = _file.Read(prefix);
        // No bytes at all means the file ended exactly between two blocks; one to three bytes mean
        // a prefix that was cut off.
        if (got == 0) return null;
        if (got < 4)
        {
            EndsInPartialFrame = true;
            return null;
        }
        // The prefix does not count its own four bytes: a block that takes 100 bytes in the file
        // holds 96 here.
        var length = BitConverter.ToInt32(prefix);
        if (length <= 0 || length > 64 * 1024 * 1024)
            throw new InvalidDataException($"'{Path}' is damaged at frame {_nextIndex} (a block of {length} bytes).");
        // Growth at least doubles the buffer: from 8192 bytes, a 10000-byte block gives 16384,
        // while a 20000-byte block gives exactly 20000.
        if (_block.Length < length) _block = new byte[Math.Max(length, _block.Length * 2)];
        var read = 0;
        while (read < length)
        {
            var n = _file.Read(_block, read, length - read);
            if (n == 0)
            {
                EndsInPartialFrame = true;
                return null;
            }
            read += n;
        }
        // Limited to this block's length, so bytes left from an earlier, longer frame cannot be
        // read as part of this one.
        using var reader = new BinaryReader(new MemoryStream(_block, 0, length, writable: false));
        var frameTime = reader.ReadSingle();
        var realtime = reader.ReadDouble();
        var utc = new DateTime(reader.ReadInt64(), DateTimeKind.Utc);
        var eventCount = reader.ReadInt32();
        // ReadBytes makes a new array, so the frame keeps its events after the next call
        // overwrites the shared block.
        var events = reader.ReadBytes(reader.ReadInt32());
        var digest = RecordingIO.ReadDigest(reader);
        var changes = new List<StoreChange>();
        for (int i = 0, n = reader.ReadInt32(); i < n; i++) changes.Add(RecordingIO.ReadChange(reader));
        return new RecordedFrame(_nextIndex++, frameTime, realtime, utc, events, eventCount, digest, changes);
    }

    /// <summary>Feeds one frame's inputs and notices into a run, as its host fed them when recording.</summary>
    internal static void Feed(EngineRuntime runtime, RecordedFrame frame)
    {
        using var r = new BinaryReader(new MemoryStream(frame.Events, writable: false));
        var input = runtime.Input;
        // Events carry no length of their own, so each case must take exactly the bytes the
        // recorder wrote for that kind; one too few or too many and the next kind byte is read
        // from the wrong place.
        for (var i = 0; i < frame.EventCount; i++)
        {
            var kind = (RecordedEventKind)r.ReadByte();
            switch (kind)
            {
                case RecordedEventKind.PointerDown: input.SendPointerDown(ReadVector(r)); break;
                case RecordedEventKind.PointerMove: input.SendPointerMove(ReadVector(r)); break;
                case RecordedEventKind.PointerUp: input.SendPointerUp(ReadVector(r)); break;
                case RecordedEventKind.KeyDown: input.SendKeyDown((KeyCode)r.ReadInt32()); break;
                case RecordedEventKind.KeyUp: input.SendKeyUp((KeyCode)r.ReadInt32()); break;
                case RecordedEventKind.ButtonDown: input.SendButtonDown((GamepadButton)r.ReadInt32()); break;
                case RecordedEventKind.ButtonUp: input.SendButtonUp((GamepadButton)r.ReadInt32()); break;
                case RecordedEventKind.Touch:
                    var finger = r.ReadInt32();
                    var phase = (TouchPhase)r.ReadByte();
                    input.SendTouch(finger, phase, ReadVector(r));
                    break;
                case RecordedEventKind.JoystickOverride: input.SetJoystickOverride(ReadOptional(r), ReadOptional(r)); break;
                case RecordedEventKind.Axis: input.SetAxis(r.ReadString(), ReadOptional(r)); break;
                case RecordedEventKind.Pause: runtime.SendPause(r.ReadBoolean()); break;
                case RecordedEventKind.Focus: runtime.SendFocus(r.ReadBoolean()); break;
                // The flag has no use here but must be consumed to reach the next event's kind
                // byte.
                case RecordedEventKind.Quit: r.ReadBoolean(); runtime.SendQuit(); break;
                case RecordedEventKind.ScreenSize: runtime.Screen.SetSize(r.ReadInt32(), r.ReadInt32(), r.ReadSingle()); break;
                case RecordedEventKind.LoadScene: runtime.SceneCatalog.LoadNow(runtime, r.ReadString()); break;
                default: throw new InvalidDataException($"frame {frame.Index} holds an input of unknown kind {(byte)kind}");
            }
        }
    }

    private static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    /// <summary>
    /// The value's four bytes are present even when the flag is false, so both are read before
    /// choosing; null (no value) stays distinct from a recorded 0.
    /// </summary>
    private static float? ReadOptional(BinaryReader r)
    {
        var has = r.ReadBoolean();
        var value = r.ReadSingle();
        return has ? value : null;
    }

    public void Dispose() => _file.Dispose();
}
