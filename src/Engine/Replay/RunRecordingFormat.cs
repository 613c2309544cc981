namespace Engine.Replay;

/// <summary>
/// The recording file: "NURSERYREC", a format version, a header block (settings of the run, the
/// screen, the clock and the whole starting store), then one block per frame (what the host fed in,
/// the frame time and the world's digest after the frame). Each block carries its length, a check of
/// that length and a checksum of its bytes. Blocks are appended and flushed frame by frame, so a
/// killed process leaves every whole frame readable.
/// </summary>
public static class RunRecordingFormat
{
    /// <summary>The bytes every recording starts with.</summary>
    public static ReadOnlySpan<byte> Magic => "NURSERYREC"u8;

    /// <summary>Bumped whenever the layout of the file changes.</summary>
    public const ushort Version = 2;

    /// <summary>The oldest version still read: version 1 had no checksums, so its fields are only checked against their bounds.</summary>
    public const ushort OldestVersion = 1;

    /// <summary>The conventional file ending.</summary>
    public const string Extension = ".nrec";
}
