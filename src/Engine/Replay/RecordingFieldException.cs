namespace Engine.Replay;

/// <summary>A field of a recording out of its bounds; the reader turns it into a <see cref="RecordingDamagedException"/> naming the frame.</summary>
internal sealed class RecordingFieldException(string message, bool pastEnd = false) : Exception(message)
{
    /// <summary>The field ran past the end of its block (in an unframed old header: the file ended).</summary>
    public bool PastEnd { get; } = pastEnd;
}
