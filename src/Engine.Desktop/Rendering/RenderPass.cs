using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// One named step of the frame's drawing, at its <see cref="RenderStage"/>. It keeps the time it
/// took this frame (summed over cameras), which the overlay's timing panel shows.
/// </summary>
public sealed class RenderPass(string name, RenderStage stage, RenderPassDraw draw)
{
    private long _ticks;

    /// <summary>The name shown in the overlay's timing panel.</summary>
    public string Name { get; } = name;

    /// <summary>When in the frame it draws.</summary>
    public RenderStage Stage { get; } = stage;

    /// <summary>CPU time of this pass in the last drawn frame, in milliseconds.</summary>
    public double Milliseconds => _ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Draws and adds the time taken to this frame's total.</summary>
    public void Run(in RenderPassContext context)
    {
        var start = Stopwatch.GetTimestamp();
        Timer?.Begin(TimerSlot);
        draw(context);
        Timer?.End();
        _ticks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>The frame's pass timer (GPU time per pass), when set.</summary>
    internal RenderPassTimer? Timer { get; set; }

    /// <summary>This pass's slot in <see cref="Timer"/>.</summary>
    public int TimerSlot { get; internal set; } = -1;

    internal void ResetTime() => _ticks = 0;

    internal void RemoveTime(long ticks) => _ticks -= ticks;

    internal long Ticks => _ticks;
}
