/*
 * Pairs a writer with a reader for store changes and for frame digests. RunRecorder writes store
 * changes into the header and both kinds into each frame through a BinaryWriter; the readers take
 * the same fields back through a RecordingReader, which checks them. Fields carry no tags, so each
 * pair must agree on order and width.
 */
using System.Numerics;

namespace Engine.Replay;

/// <summary>Reads and writes the pieces recordings share (store changes, digests).</summary>
internal static class RecordingIO
{
    public static void Write(BinaryWriter w, in StoreChange c)
    {
        w.Write(c.Key);
        // 255 in the kind's place marks a removal and no value follows it, so no PreferenceKind
        // may take that number.
        w.Write(c.Removed ? (byte)255 : (byte)c.Kind);
        if (c.Removed) return;
        switch (c.Kind)
        {
            case PreferenceKind.Int: w.Write(c.Int); break;
            case PreferenceKind.Float: w.Write(c.Float); break;
            default: w.Write(c.Text ?? ""); break;
        }
    }

    /// <summary>The longest store key a recording may hold, in bytes.</summary>
    public const int MaxKeyBytes = 1024;

    /// <summary>The longest stored text a recording may hold, in bytes.</summary>
    public const int MaxTextBytes = 16 * 1024 * 1024;

    /// <summary>
    /// With keep false the strings are still checked and stepped over, but the key comes back empty
    /// and a text value null.
    /// </summary>
    public static StoreChange ReadChange(ref RecordingReader r, bool keep)
    {
        var key = r.String("a store key", MaxKeyBytes, keep) ?? "";
        var kind = r.Byte("a store entry's kind");
        if (kind == 255) return new StoreChange(key, true, PreferenceKind.Int, 0, 0f, null);
        return (PreferenceKind)kind switch
        {
            PreferenceKind.Int => new StoreChange(key, false, PreferenceKind.Int, r.Int("a stored number"), 0f, null),
            PreferenceKind.Float => new StoreChange(key, false, PreferenceKind.Float, 0, r.AnyFloat("a stored float"), null),
            PreferenceKind.Text => new StoreChange(key, false, PreferenceKind.Text, 0, 0f, r.String("a stored text", MaxTextBytes, keep)),
            _ => throw new RecordingFieldException($"a store entry is of unknown kind {kind}"),
        };
    }

    public static void Write(BinaryWriter w, in FrameDigest d)
    {
        w.Write(d.BodiesHash);
        w.Write(d.BodyCount);
        w.Write(d.FirstBodyName);
        w.Write(d.FirstBodyPosition.X);
        w.Write(d.FirstBodyPosition.Y);
        w.Write(d.FirstBodyPosition.Z);
        w.Write(d.ObjectCount);
    }

    /// <summary>
    /// The position may hold any float, NaN included, while both counts are bounded: -1 bodies
    /// throws.
    /// </summary>
    public static FrameDigest ReadDigest(ref RecordingReader r, bool keep)
    {
        var hash = r.ULong("the bodies' hash");
        var bodies = r.Int("the number of physics bodies", 0, 10_000_000);
        var name = r.String("the first body's name", 1024, keep) ?? "";
        var position = new Vector3(r.AnyFloat("the first body's position"), r.AnyFloat("the first body's position"), r.AnyFloat("the first body's position"));
        return new FrameDigest(hash, bodies, name, position, r.Int("the number of scene objects", 0, 100_000_000));
    }
}
