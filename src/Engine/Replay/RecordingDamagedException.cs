namespace Engine.Replay;

/// <summary>A recording whose bytes cannot be what the recorder wrote: it names the frame (or the header) and what is wrong.</summary>
public sealed class RecordingDamagedException : Exception
{
    public RecordingDamagedException(string path, int? frame, string what)
        : base($"'{path}' is damaged {(frame is { } f ? $"at frame {f}" : "in its header")}: {what}")
    {
        Frame = frame;
        What = what;
    }

    /// <summary>The frame that is damaged; null for the header.</summary>
    public int? Frame { get; }

    public string What { get; }
}
