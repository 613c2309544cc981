/*
 * Creates buffers and compute programs on one GL context and times GPU work with a pool of timer
 * queries. A shader file is read and parsed once per name, while each load wraps the parsed source
 * in a new program object. BeginTiming opens a query, EndTiming queues it, and TakeGpuMilliseconds
 * drains the queue, sums the results and hands the queries back for reuse. Dispose drains first,
 * so queries still pending are deleted as well.
 */
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>The OpenGL 4.3 GPU device: storage buffers, GLSL compute kernels from the shader folder, GPU timing by queries.</summary>
public sealed unsafe class GlGpuDevice : IGpuDevice
{
    private readonly Queue<uint> _pendingQueries = new();
    private readonly Stack<uint> _freeQueries = new();
    private readonly Dictionary<string, GlShaderSource> _sources = new(StringComparer.Ordinal);
    /// <summary>
    /// 0 means that no query is open; GL does not hand out 0 as a query name.
    /// </summary>
    private uint _activeQuery;

    /// <summary>A device on the current GL context; shaders come from <paramref name="shaderDirectory"/> as Name.comp.glsl.</summary>
    public GlGpuDevice(GL gl, string shaderDirectory)
    {
        Gl = gl;
        ShaderDirectory = shaderDirectory;
        var limits = new int[3];
        // The limit is an indexed value: i = 0, 1 and 2 give the largest group count in x, y and
        // z.
        for (uint i = 0; i < 3; i++) gl.GetInteger(GLEnum.MaxComputeWorkGroupCount, i, out limits[i]);
        MaxGroups = limits;
    }

    public GL Gl { get; }
    public string ShaderDirectory { get; }
    public string Name => "OpenGL";
    internal int[] MaxGroups { get; }

    /// <summary>Measure dispatch time on the GPU (adds queries; off by default).</summary>
    public bool MeasureGpuTime { get; set; }

    /// <inheritdoc />
    public IGpuBuffer CreateBuffer(int count, int stride, ComputeBufferType type) => new GlGpuBuffer(Gl, count, stride, type);

    /// <inheritdoc />
    public IGpuComputeProgram LoadComputeShader(string name)
    {
        // The parsed text stays cached for the device's life, so later edits to the file are not
        // picked up. A failed parse stores nothing, and the next load reads the file again.
        if (!_sources.TryGetValue(name, out var source))
        {
            var path = Path.Combine(ShaderDirectory, name + ".comp.glsl");
            if (!File.Exists(path)) throw new GpuException($"No compute shader '{name}': {path} does not exist.");
            source = GlShaderSource.Parse(name, File.ReadAllText(path));
            _sources[name] = source;
        }
        return new GlComputeProgram(this, source);
    }

    /// <inheritdoc />
    public void CopyCount(IGpuBuffer source, IGpuBuffer destination, int destinationOffsetBytes)
    {
        // Counter increments made by shaders must be visible before the copy reads them.
        Gl.MemoryBarrier(MemoryBarrierMask.AllBarrierBits);
        Gl.BindBuffer(BufferTargetARB.CopyReadBuffer, ((GlGpuBuffer)source).CounterHandle);
        Gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, ((GlGpuBuffer)destination).Handle);
        Gl.CopyBufferSubData(CopyBufferSubDataTarget.CopyReadBuffer, CopyBufferSubDataTarget.CopyWriteBuffer, 0, destinationOffsetBytes, 4);
    }

    /// <inheritdoc />
    public double TakeGpuMilliseconds()
    {
        double total = 0;
        while (_pendingQueries.Count > 0)
        {
            var q = _pendingQueries.Dequeue();
            // Asking for the result waits until the GPU has finished that query, so this can
            // stall. Results are in nanoseconds: 2,500,000 adds 2.5 ms.
            Gl.GetQueryObject(q, QueryObjectParameterName.Result, out ulong ns);
            total += ns / 1e6;
            _freeQueries.Push(q);
        }
        return total;
    }

    internal void BeginTiming()
    {
        if (!MeasureGpuTime) return;
        _activeQuery = _freeQueries.Count > 0 ? _freeQueries.Pop() : Gl.GenQuery();
        Gl.BeginQuery(QueryTarget.TimeElapsed, _activeQuery);
    }

    internal void EndTiming()
    {
        // Tests the open query, not MeasureGpuTime, so a span that has begun is still closed when
        // the property is switched off in between.
        if (_activeQuery == 0) return;
        Gl.EndQuery(QueryTarget.TimeElapsed);
        _pendingQueries.Enqueue(_activeQuery);
        _activeQuery = 0;
    }

    public void Dispose()
    {
        TakeGpuMilliseconds();
        while (_freeQueries.Count > 0) Gl.DeleteQuery(_freeQueries.Pop());
    }
}
