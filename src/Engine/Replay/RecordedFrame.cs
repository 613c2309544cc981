namespace Engine.Replay;

/// <summary>One frame of a recording: what the host fed in before it, its times, and what it left behind.</summary>
public sealed class RecordedFrame
{
    internal RecordedFrame(int index, float frameTime, double realtime, DateTime utcNow, ReadOnlyMemory<byte> events, int eventCount, FrameDigest digest, IReadOnlyList<StoreChange> changes)
    {
        Index = index;
        FrameTime = frameTime;
        Realtime = realtime;
        UtcNow = utcNow;
        Events = events;
        EventCount = eventCount;
        Digest = digest;
        Changes = changes;
    }

    /// <summary>The frame's number from the start of the run (0 first).</summary>
    public int Index { get; }

    /// <summary>The unscaled frame time the host stepped with.</summary>
    public float FrameTime { get; }

    /// <summary>The host's real time at the frame.</summary>
    public double Realtime { get; }

    /// <summary>The clock's UTC time during the frame.</summary>
    public DateTime UtcNow { get; }

    internal ReadOnlyMemory<byte> Events { get; }

    /// <summary>How many inputs and notices the host fed in before the frame.</summary>
    public int EventCount { get; }

    public FrameDigest Digest { get; }

    /// <summary>The store entries the frame set or removed, by key.</summary>
    public IReadOnlyList<StoreChange> Changes { get; }
}
