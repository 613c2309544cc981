using System.Numerics;

namespace Engine.Gpu;

/// <summary>
/// What a CPU reference kernel sees during one dispatch: thread counts, its bound buffers by name and the
/// shader's values (globals fill in; an unset value reads as zero, as an unset uniform does on a GPU).
/// Read values once per dispatch, not per thread.
/// </summary>
public sealed class CpuKernelContext
{
    private readonly CpuBufferView[] _views;
    private GpuDispatch? _dispatch;

    internal CpuKernelContext(string shaderName, GpuKernelInfo kernel)
    {
        ShaderName = shaderName;
        Kernel = kernel;
        _views = kernel.Buffers.Select(b => new CpuBufferView(shaderName, kernel.Name, b.Name)).ToArray();
    }

    public string ShaderName { get; }
    public GpuKernelInfo Kernel { get; }

    public int GroupsX => _dispatch!.GroupsX;
    public int GroupsY => _dispatch!.GroupsY;
    public int GroupsZ => _dispatch!.GroupsZ;

    /// <summary>Threads along x: groups × group size.</summary>
    public uint ThreadsX => (uint)_dispatch!.GroupsX * Kernel.GroupSizeX;
    public uint ThreadsY => (uint)_dispatch!.GroupsY * Kernel.GroupSizeY;
    public uint ThreadsZ => (uint)_dispatch!.GroupsZ * Kernel.GroupSizeZ;

    internal void Begin(GpuDispatch dispatch)
    {
        _dispatch = dispatch;
        for (var i = 0; i < _views.Length; i++) _views[i].Bind((CpuGpuBuffer)dispatch.Buffers[i]);
    }

    /// <summary>The buffer bound under a slot name the kernel declared.</summary>
    public CpuBufferView Buffer(string name)
    {
        for (var i = 0; i < _views.Length; i++)
            if (_views[i].SlotName == name) return _views[i];
        throw new GpuException($"Compute shader '{ShaderName}' kernel '{Kernel.Name}' reads buffer '{name}' it did not declare.");
    }

    /// <summary>An int value of this dispatch; 0 when unset.</summary>
    public int Int(string name) => _dispatch!.TryGetValue(name, out var v) ? v.AsInt : 0;

    /// <summary>A float value of this dispatch; 0 when unset.</summary>
    public float Float(string name) => _dispatch!.TryGetValue(name, out var v) ? v.Float : 0f;

    /// <summary>A vector value of this dispatch; zero when unset.</summary>
    public Vector4 Vector(string name) => _dispatch!.TryGetValue(name, out var v) ? v.Vector : default;

    /// <summary>A matrix value of this dispatch; all zeros when unset or not a matrix.</summary>
    public Matrix4x4 Matrix(string name) => _dispatch!.TryGetValue(name, out var v) && v.Kind == ShaderValueKind.Matrix ? v.Matrix : default;

    /// <summary>A vector array value as set (empty when unset); kernels treat missing entries as zero, as a GPU uniform array reads them.</summary>
    public ReadOnlySpan<Vector4> Vectors(string name) => _dispatch!.TryGetValue(name, out var v) && v.Vectors is { } a ? a.AsSpan(0, v.Length) : default;

    /// <summary>An int array value as set (empty when unset).</summary>
    public ReadOnlySpan<int> Ints(string name) => _dispatch!.TryGetValue(name, out var v) && v.Ints is { } a ? a.AsSpan(0, v.Length) : default;
}
