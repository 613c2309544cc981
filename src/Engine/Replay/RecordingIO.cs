/*
 * Defines the byte layout of store changes and frame digests in one place; the writer and the
 * reader of a piece must match field by field, because no field tags lie in between to recover
 * from a mismatch.
 */
using System.Numerics;

namespace Engine;

/// <summary>Reads and writes the pieces recordings share (store changes, digests).</summary>
internal static class RecordingIO
{
    public static void Write(BinaryWriter w, in StoreChange c)
    {
        w.Write(c.Key);
        // One byte carries both facts: 255 means removed and ends the entry, so a removed key
        // takes no value bytes; other numbers are the kind and decide what follows.
        w.Write(c.Removed ? (byte)255 : (byte)c.Kind);
        if (c.Removed) return;
        switch (c.Kind)
        {
            case PreferenceKind.Int: w.Write(c.Int); break;
            case PreferenceKind.Float: w.Write(c.Float); break;
            default: w.Write(c.Text ?? ""); break;
        }
    }

    public static StoreChange ReadChange(BinaryReader r)
    {
        var key = r.ReadString();
        var kind = r.ReadByte();
        // The filler values equal those the digester gives a removed key, which lets a replay
        // compare the two records with plain equality.
        if (kind == 255) return new StoreChange(key, true, PreferenceKind.Int, 0, 0f, null);
        return (PreferenceKind)kind switch
        {
            PreferenceKind.Int => new StoreChange(key, false, PreferenceKind.Int, r.ReadInt32(), 0f, null),
            PreferenceKind.Float => new StoreChange(key, false, PreferenceKind.Float, 0, r.ReadSingle(), null),
            PreferenceKind.Text => new StoreChange(key, false, PreferenceKind.Text, 0, 0f, r.ReadString()),
            _ => throw new InvalidDataException($"a store entry of unknown kind {kind}"),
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

    public static FrameDigest ReadDigest(BinaryReader r)
        => new(r.ReadUInt64(), r.ReadInt32(), r.ReadString(), new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()), r.ReadInt32());
}
