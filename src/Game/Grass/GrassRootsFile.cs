using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Game.Grass;

/// <summary>
/// The file a grass painting writes: "NGRS", format version 1, the root count (little-endian 32-bit ints),
/// then the <see cref="GrassData"/> records of 44 bytes each, little-endian floats.
/// </summary>
public static class GrassRootsFile
{
    /// <summary>The usual file suffix.</summary>
    public const string Suffix = ".grass";

    private const uint Magic = 0x5352474E; // "NGRS" read as a little-endian int
    private const int Version = 1;
    private const int HeaderBytes = 12;

    /// <summary>Reads every root of a file; a file that is not a grass painting is an error naming it.</summary>
    public static GrassData[] Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic)
            throw new InvalidDataException($"'{path}' is not a grass painting (no NGRS header).");
        var version = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        if (version != Version) throw new InvalidDataException($"'{path}' is grass painting version {version}; this build reads version {Version}.");
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        if (count < 0 || (long)count * GrassData.Stride != bytes.Length - HeaderBytes)
            throw new InvalidDataException($"'{path}' says it holds {count} roots but has {bytes.Length - HeaderBytes} bytes of records ({GrassData.Stride} each).");
        var roots = new GrassData[count];
        var floats = MemoryMarshal.Cast<GrassData, float>(roots.AsSpan());
        var source = bytes.AsSpan(HeaderBytes);
        for (var i = 0; i < floats.Length; i++) floats[i] = BinaryPrimitives.ReadSingleLittleEndian(source[(i * 4)..]);
        return roots;
    }

    /// <summary>Writes roots as a grass painting, replacing the file.</summary>
    public static void Write(string path, ReadOnlySpan<GrassData> roots)
    {
        var bytes = new byte[HeaderBytes + roots.Length * GrassData.Stride];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), Version);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), roots.Length);
        var floats = MemoryMarshal.Cast<GrassData, float>(roots);
        for (var i = 0; i < floats.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(HeaderBytes + i * 4), floats[i]);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, bytes);
    }
}
