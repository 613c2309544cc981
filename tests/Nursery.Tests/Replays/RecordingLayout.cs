using System.Buffers.Binary;

namespace Nursery.Tests.Replays;

/// <summary>
/// The test's own map of a recording file: where every field lies (header and frames), so that a fuzz
/// case can set one field to a bound and seal its block again. Written from the file layout, not from
/// the reader, so a reader that skips a check is caught.
/// </summary>
internal sealed class RecordingLayout
{
    public enum FieldType { Byte, Bool, UShort, Int, Long, ULong, Float, Double, Text }

    /// <summary>One field: where it lies, what it is and which block (-1 the header) holds it.</summary>
    public sealed record Field(string Name, FieldType Type, int Offset, int Size, int Block);

    /// <summary>One block: where its payload lies.</summary>
    public sealed record Block(int Index, int Start, int PayloadStart, int PayloadLength)
    {
        public int End => PayloadStart + PayloadLength + 4;
    }

    private readonly byte[] _file;
    private int _at;
    private int _block;

    public List<Field> Fields { get; } = new();

    public List<Block> Blocks { get; } = new();

    /// <summary>Where the frames start (after the header block).</summary>
    public int FramesStart { get; private set; }

    private RecordingLayout(byte[] file) => _file = file;

    public static RecordingLayout Of(byte[] file)
    {
        var layout = new RecordingLayout(file);
        layout.Walk();
        return layout;
    }

    private void Walk()
    {
        _at = 10;
        _block = -1;
        Add("version", FieldType.UShort, 2);
        var header = OpenBlock(-1);
        Text("build");
        var settings = Int("number of settings");
        for (var i = 0; i < settings; i++)
        {
            Text("setting name");
            Text("setting value");
        }
        Int("screen width");
        Int("screen height");
        Add("screen density", FieldType.Float, 4);
        Add("start clock", FieldType.Long, 8);
        var entries = Int("number of store entries");
        for (var i = 0; i < entries; i++) Change("starting store");
        CloseBlock(header);
        FramesStart = _at;
        for (var index = 0; _at < _file.Length; index++)
        {
            var block = OpenBlock(index);
            Add("frame time", FieldType.Float, 4);
            Add("real time", FieldType.Double, 8);
            Add("frame clock", FieldType.Long, 8);
            var events = Int("number of inputs");
            Int("length of inputs");
            for (var i = 0; i < events; i++) Event();
            Add("bodies hash", FieldType.ULong, 8);
            Int("number of bodies");
            Text("first body name");
            for (var axis = 0; axis < 3; axis++) Add("first body position", FieldType.Float, 4);
            Int("number of objects");
            var changes = Int("number of store changes");
            for (var i = 0; i < changes; i++) Change("store change");
            CloseBlock(block);
        }
    }

    private void Event()
    {
        var kind = _file[_at];
        Add("input kind", FieldType.Byte, 1);
        switch (kind)
        {
            case 1 or 2 or 3:
                Add("pointer x", FieldType.Float, 4);
                Add("pointer y", FieldType.Float, 4);
                break;
            case 4 or 5:
                Add("key code", FieldType.Int, 4);
                break;
            case 6 or 7:
                Add("gamepad button", FieldType.Int, 4);
                break;
            case 8:
                Add("finger", FieldType.Int, 4);
                Add("touch phase", FieldType.Byte, 1);
                Add("touch x", FieldType.Float, 4);
                Add("touch y", FieldType.Float, 4);
                break;
            case 9:
                Add("joystick has horizontal", FieldType.Bool, 1);
                Add("joystick horizontal", FieldType.Float, 4);
                Add("joystick has vertical", FieldType.Bool, 1);
                Add("joystick vertical", FieldType.Float, 4);
                break;
            case 10:
                Text("axis name");
                Add("axis has value", FieldType.Bool, 1);
                Add("axis value", FieldType.Float, 4);
                break;
            case 11 or 12 or 13 or 16:
                Add("notice value", FieldType.Bool, 1);
                break;
            case 14:
                Add("resized width", FieldType.Int, 4);
                Add("resized height", FieldType.Int, 4);
                Add("resized density", FieldType.Float, 4);
                break;
            case 15:
                Text("scene name");
                break;
            default:
                throw new InvalidDataException($"input kind {kind} at {_at - 1}");
        }
    }

    private void Change(string what)
    {
        Text(what + " key");
        var kind = _file[_at];
        Add(what + " kind", FieldType.Byte, 1);
        switch (kind)
        {
            case 0: Add(what + " number", FieldType.Int, 4); break;
            case 1: Add(what + " float", FieldType.Float, 4); break;
            case 2: Text(what + " text"); break;
        }
    }

    private Block OpenBlock(int index)
    {
        var start = _at;
        var length = BinaryPrimitives.ReadInt32LittleEndian(_file.AsSpan(_at));
        Fields.Add(new Field(index < 0 ? "header length" : "frame length", FieldType.Int, _at, 4, index));
        _at += 8;
        _block = index;
        var block = new Block(index, start, _at, length);
        Blocks.Add(block);
        return block;
    }

    private void CloseBlock(Block block)
    {
        if (_at != block.PayloadStart + block.PayloadLength) throw new InvalidDataException($"block {block.Index} ends at {_at}, not {block.PayloadStart + block.PayloadLength}");
        _at += 4;
    }

    private int Int(string name)
    {
        var value = BinaryPrimitives.ReadInt32LittleEndian(_file.AsSpan(_at));
        Add(name, FieldType.Int, 4);
        return value;
    }

    // A BinaryWriter string: the 7-bit length is the field (its bytes), the text follows it.
    private void Text(string name)
    {
        var start = _at;
        int length = 0, shift = 0;
        byte b;
        do
        {
            b = _file[_at++];
            length |= (b & 0x7F) << shift;
            shift += 7;
        }
        while ((b & 0x80) != 0);
        Fields.Add(new Field(name, FieldType.Text, start, _at - start + length, _block));
        _at += length;
    }

    private void Add(string name, FieldType type, int size)
    {
        Fields.Add(new Field(name, type, _at, size, _block));
        _at += size;
    }

    /// <summary>Seals a block again after a change inside its payload: its checksum is made to match.</summary>
    public static void Seal(byte[] file, Block block)
    {
        var length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(block.Start));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(block.Start + 4), TestCrc32.Of(file.AsSpan(block.Start, 4)));
        // A length set out of its bounds keeps a sound check of itself; its payload is left as it was.
        if (length >= 0 && (long)block.PayloadStart + length + 4 <= file.Length)
            BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(block.PayloadStart + length), TestCrc32.Of(file.AsSpan(block.PayloadStart, length)));
    }

    /// <summary>The same run in format version 1: a bare length before each block, no checks, no header length.</summary>
    public byte[] ToVersion1()
    {
        using var output = new MemoryStream();
        output.Write(_file.AsSpan(0, 10));
        output.Write([1, 0]);
        var header = Blocks[0];
        output.Write(_file.AsSpan(header.PayloadStart, header.PayloadLength));
        Span<byte> length = stackalloc byte[4];
        foreach (var frame in Blocks.Skip(1))
        {
            BinaryPrimitives.WriteInt32LittleEndian(length, frame.PayloadLength);
            output.Write(length);
            output.Write(_file.AsSpan(frame.PayloadStart, frame.PayloadLength));
        }
        return output.ToArray();
    }
}
