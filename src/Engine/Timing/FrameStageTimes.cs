using System.Diagnostics;

namespace Engine.Timing;

/// <summary>
/// How long each <see cref="FrameStage"/> of the last finished frame took, and the host's drawing
/// passes, for the overlay's timing panel and the frame benchmark. Measured with timestamps only, and
/// only while <see cref="Measuring"/> (the overlay is open, or a benchmark asks), so a plain frame pays nothing.
/// </summary>
public sealed class FrameStageTimes
{
    private static readonly int s_stageCount = Enum.GetValues<FrameStage>().Length;
    private readonly long[] _current = new long[s_stageCount];
    private readonly long[] _last = new long[s_stageCount];

    /// <summary>Whether the frame's stages are being timed: asked for, or the overlay is open.</summary>
    public bool Measuring => Requested || ShownInOverlay;

    /// <summary>Times every frame's stages whether or not the overlay shows them (benchmarks).</summary>
    public bool Requested { get; set; }

    internal bool ShownInOverlay { get; set; }

    /// <summary>The host's drawing passes, when it has any.</summary>
    public IPassTimings? Passes { get; set; }

    /// <summary>The time <paramref name="stage"/> took in the last finished frame, in milliseconds.</summary>
    public double Milliseconds(FrameStage stage) => _last[(int)stage] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Adds time spent on <paramref name="stage"/> in the running frame (the host's part of it).</summary>
    public void AddTicks(FrameStage stage, long ticks)
    {
        if (Measuring) _current[(int)stage] += ticks;
    }

    /// <summary>Ends a stage that started at <paramref name="stamp"/>; the next stage starts now.</summary>
    internal void Close(FrameStage stage, ref long stamp)
    {
        if (!Measuring) return;
        var now = Stopwatch.GetTimestamp();
        // Switched on during this frame: time from here.
        if (stamp == 0)
        {
            stamp = now;
            return;
        }
        _current[(int)stage] += now - stamp;
        stamp = now;
    }

    /// <summary>Keeps the running frame's times as the last frame's and starts afresh.</summary>
    internal void FinishFrame()
    {
        if (!Measuring)
        {
            Array.Clear(_current);
            return;
        }
        Array.Copy(_current, _last, _current.Length);
        Array.Clear(_current);
    }
}
