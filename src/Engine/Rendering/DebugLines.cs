using System.Numerics;

namespace Engine.Rendering;

/// <summary>The run's debug lines: added by <see cref="DebugDraw"/>, dropped when their time is up.</summary>
public sealed class DebugLines : EngineSubsystem
{
    /// <summary>More lines than this at once are dropped (a runaway loop should not eat the memory).</summary>
    public const int MaxLines = 100_000;

    private DebugLine[] _lines = new DebugLine[256];
    private int _count;
    private bool _warned;

    public static DebugLines Current => EngineRuntime.Current.GetSubsystem<DebugLines>();

    /// <summary>The lines to draw this frame.</summary>
    public ReadOnlySpan<DebugLine> Lines => _lines.AsSpan(0, _count);

    /// <summary>Adds a line for <paramref name="duration"/> seconds (0 for this frame only); drawn over everything unless depth-tested.</summary>
    public void Add(Vector3 from, Vector3 to, Color color, float duration, bool depthTest)
    {
        if (_count >= MaxLines)
        {
            if (!_warned) Log.Warning($"More than {MaxLines} debug lines at once; further lines are dropped.");
            _warned = true;
            return;
        }
        if (_count == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_count++] = new DebugLine { From = from, To = to, Color = color, Until = Time.UnscaledTimeSinceStart + MathF.Max(0f, duration), DepthTest = depthTest };
    }

    /// <summary>Drops the lines whose time is up; the renderer has drawn them by now.</summary>
    protected internal override void OnFrameBegin()
    {
        var now = Time.UnscaledTimeSinceStart;
        var kept = 0;
        for (var i = 0; i < _count; i++)
            if (_lines[i].Until > now) _lines[kept++] = _lines[i];
        _count = kept;
    }
}
