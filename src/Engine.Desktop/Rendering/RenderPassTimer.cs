using System.Diagnostics;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// Times the steps of a frame by slot: the <see cref="SceneStage"/>s first, then the frame's
/// <see cref="RenderPass"/>es. CPU time comes from the stopwatch and, while <see cref="MeasureGpu"/>
/// is on, GPU time from timestamp queries. Query results are read a few frames later, when the
/// driver has them, so timing never waits for the GPU. Spans do not nest: a new one ends the open one.
/// </summary>
public sealed class RenderPassTimer : IDisposable
{
    /// <summary>Slots the scene stages take, from slot 0.</summary>
    public static readonly int SceneStageCount = Enum.GetValues<SceneStage>().Length;

    // Frames in flight before a result is read back; deep enough that the driver has finished it.
    private const int Latency = 4;
    private const int MaxSpans = 64;

    private readonly GL _gl;
    private readonly uint[] _queries = new uint[Latency * MaxSpans * 2];
    private readonly int[] _spanSlot = new int[Latency * MaxSpans];
    private readonly int[] _spans = new int[Latency];
    private readonly double[] _cpu;
    private readonly double[] _lastCpu;
    private readonly double[] _lastGpu;
    private int _frame;
    private long _openedAt;
    private int _open;
    private bool _isOpen;
    private bool _spanOpen;

    /// <summary>A timer of <paramref name="slots"/> slots on the current GL context.</summary>
    public RenderPassTimer(GL gl, int slots)
    {
        _gl = gl;
        Slots = Math.Max(slots, SceneStageCount);
        _cpu = new double[Slots];
        _lastCpu = new double[Slots];
        _lastGpu = new double[Slots];
        _gl.GenQueries((uint)_queries.Length, _queries);
    }

    /// <summary>How many slots are timed.</summary>
    public int Slots { get; }

    /// <summary>Whether GPU timestamps are taken (they cost a little; the benchmark and the overlay turn them on).</summary>
    public bool MeasureGpu { get; set; }

    /// <summary>Whether <see cref="GpuMilliseconds(int)"/> holds a measured frame yet.</summary>
    public bool HasGpuTimes { get; private set; }

    /// <summary>CPU milliseconds the slot took in the last finished frame.</summary>
    public double CpuMilliseconds(int slot) => _lastCpu[slot];

    /// <summary>GPU milliseconds the slot took in the latest frame whose queries came back.</summary>
    public double GpuMilliseconds(int slot) => _lastGpu[slot];

    /// <summary>CPU milliseconds of a scene stage in the last finished frame.</summary>
    public double CpuMilliseconds(SceneStage stage) => _lastCpu[(int)stage];

    /// <summary>GPU milliseconds of a scene stage in the latest measured frame.</summary>
    public double GpuMilliseconds(SceneStage stage) => _lastGpu[(int)stage];

    /// <summary>Starts timing a scene stage.</summary>
    public void Begin(SceneStage stage) => Begin((int)stage);

    /// <summary>Starts a frame: the last frame's CPU times become readable, old GPU results are collected.</summary>
    public void BeginFrame()
    {
        if (_isOpen) End();
        Array.Copy(_cpu, _lastCpu, Slots);
        Array.Clear(_cpu);
        _frame = (_frame + 1) % Latency;
        Collect(_frame);
    }

    /// <summary>Starts timing <paramref name="slot"/>; a span still open ends first.</summary>
    public void Begin(int slot)
    {
        if (_isOpen) End();
        _open = slot;
        _isOpen = true;
        _openedAt = Stopwatch.GetTimestamp();
        var span = _spans[_frame];
        _spanOpen = MeasureGpu && span < MaxSpans;
        if (!_spanOpen) return;
        _spanSlot[_frame * MaxSpans + span] = slot;
        _gl.QueryCounter(_queries[(_frame * MaxSpans + span) * 2], QueryCounterTarget.Timestamp);
    }

    /// <summary>Ends the open pass.</summary>
    public void End()
    {
        if (!_isOpen) return;
        _isOpen = false;
        _cpu[_open] += Stopwatch.GetElapsedTime(_openedAt).TotalMilliseconds;
        if (!_spanOpen) return;
        var span = _spans[_frame]++;
        _gl.QueryCounter(_queries[(_frame * MaxSpans + span) * 2 + 1], QueryCounterTarget.Timestamp);
    }

    private void Collect(int slot)
    {
        var count = _spans[slot];
        _spans[slot] = 0;
        if (count == 0) return;
        Array.Clear(_lastGpu);
        for (var i = 0; i < count; i++)
        {
            var q = (slot * MaxSpans + i) * 2;
            _gl.GetQueryObject(_queries[q], QueryObjectParameterName.Result, out ulong start);
            _gl.GetQueryObject(_queries[q + 1], QueryObjectParameterName.Result, out ulong end);
            if (end > start) _lastGpu[_spanSlot[slot * MaxSpans + i]] += (end - start) / 1e6;
        }
        HasGpuTimes = true;
    }

    /// <summary>Gives the queries back to the driver.</summary>
    public void Dispose() => _gl.DeleteQueries((uint)_queries.Length, _queries);
}
