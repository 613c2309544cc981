using System.Diagnostics.CodeAnalysis;

namespace Engine.Gpu;

/// <summary>The procedural draws recorded this frame; the renderer executes them after the frame's updates.</summary>
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "A queue in the plain sense: draws recorded in order, executed, then cleared.")]
public sealed class GpuDrawQueue : EngineSubsystem
{
    private readonly List<ProceduralIndirectDraw> _draws = new(16);

    public IReadOnlyList<ProceduralIndirectDraw> Draws => _draws;

    internal void Add(in ProceduralIndirectDraw draw) => _draws.Add(draw);

    /// <summary>Forgets the recorded draws (the renderer calls this when it has executed them, or the next frame does).</summary>
    public void Clear() => _draws.Clear();

    protected internal override void OnFrameBegin() => _draws.Clear();
}
