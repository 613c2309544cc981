namespace Engine;

/// <summary>
/// The recording file: "NURSERYREC", a format version, a header (settings of the run, the screen,
/// the clock and the whole starting store), then one length-prefixed block per frame (what the
/// host fed in, the frame time and the world's digest after the frame). Blocks are appended and
/// flushed frame by frame, so a killed process leaves every whole frame readable.
/// </summary>
public static class RunRecordingFormat
{
    /// <summary>The bytes every recording starts with.</summary>
    public static ReadOnlySpan<byte> Magic => "NURSERYREC"u8;

    /// <summary>Bumped whenever the layout of the file changes; older files are refused by name.</summary>
    public const ushort Version = 1;

    /// <summary>The conventional file ending.</summary>
    public const string Extension = ".nrec";
}
