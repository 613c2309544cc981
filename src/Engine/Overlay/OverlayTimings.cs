namespace Engine.Overlay;

/// <summary>The last frames' timings for the overlay's graph: CPU frame, drawing and GPU device work, in milliseconds.</summary>
public sealed class OverlayTimings
{
    public const int Capacity = 120;

    private readonly float[] _cpu = new float[Capacity];
    private readonly float[] _draw = new float[Capacity];
    private readonly float[] _gpu = new float[Capacity];

    /// <summary>Index of the oldest sample.</summary>
    public int Start { get; private set; }
    public int Count { get; private set; }

    public ReadOnlySpan<float> Cpu => _cpu;
    public ReadOnlySpan<float> Draw => _draw;
    public ReadOnlySpan<float> Gpu => _gpu;

    public float LastCpu { get; private set; }
    public float LastDraw { get; private set; }
    public float LastGpu { get; private set; }

    /// <summary>Keeps one frame's timings, dropping the oldest when full.</summary>
    public void Add(float cpuMilliseconds, float drawMilliseconds, float gpuMilliseconds)
    {
        var i = (Start + Count) % Capacity;
        if (Count == Capacity) Start = (Start + 1) % Capacity;
        else Count++;
        _cpu[i] = LastCpu = cpuMilliseconds;
        _draw[i] = LastDraw = drawMilliseconds;
        _gpu[i] = LastGpu = gpuMilliseconds;
    }

    /// <summary>The largest frame kept, CPU, drawing and GPU work added up.</summary>
    public float MaxTotal()
    {
        var max = 0f;
        for (var i = 0; i < Count; i++)
        {
            var k = (Start + i) % Capacity;
            max = MathF.Max(max, _cpu[k] + _draw[k] + _gpu[k]);
        }
        return max;
    }
}
