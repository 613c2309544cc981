/*
 * Builds one GL program per kernel and runs dispatches on them. The constructor reads each linked
 * program's storage blocks and work group size, and from them fills the public kernel list and the
 * private binding tables in the same order. Dispatch relies on that order: a kernel index picks
 * the program, and a buffer's position picks its binding point.
 */
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// A GLSL compute shader: one GL program per kernel. A storage block named like a buffer slot binds that
/// buffer; a block named slot + "_Counter" holds its append counter (one uint).
/// </summary>
internal sealed unsafe class GlComputeProgram : IGpuComputeProgram
{
    private readonly GlGpuDevice _device;
    private readonly GL _gl;
    private readonly GlProgram[] _programs;
    /// <summary>
    /// Indexed by kernel, then by buffer slot, in the order of the kernel's slot list.
    /// </summary>
    private readonly int[][] _bindings;
    /// <summary>
    /// Same shape as the bindings; a negative entry marks a slot without a counter.
    /// </summary>
    private readonly int[][] _counterBindings;
    /// <summary>
    /// Made once, so a dispatch need not allocate a delegate.
    /// </summary>
    private readonly GlProgram.ValueLookup _lookup;
    /// <summary>
    /// Set only while values are being applied, because Lookup has no other way to know which
    /// dispatch it serves.
    /// </summary>
    private GpuDispatch? _current;

    public GlComputeProgram(GlGpuDevice device, GlShaderSource source)
    {
        _device = device;
        _gl = device.Gl;
        var kernels = new List<GpuKernelInfo>();
        _programs = new GlProgram[source.Kernels.Count];
        _bindings = new int[source.Kernels.Count][];
        _counterBindings = new int[source.Kernels.Count][];
        var size = stackalloc int[3];
        try
        {
            for (var k = 0; k < source.Kernels.Count; k++)
            {
                var program = new GlProgram(_gl, $"{source.Name}.{source.Kernels[k].Name}", (ShaderType.ComputeShader, source.ForKernel(k)));
                _programs[k] = program;
                var slots = new List<GpuBufferSlot>();
                var bindings = new List<int>();
                var counters = new List<int>();
                foreach (var block in program.Blocks)
                {
                    // A counter block is no slot of its own; it is found through its partner.
                    // Blocks named Items and Items_Counter give one slot, Items, with a counter.
                    if (block.Name.EndsWith("_Counter", StringComparison.Ordinal)) continue;
                    var counter = program.BindingOf(block.Name + "_Counter");
                    slots.Add(new GpuBufferSlot(block.Name, block.Stride, counter >= 0));
                    bindings.Add((int)block.Binding);
                    counters.Add(counter);
                }
                _bindings[k] = bindings.ToArray();
                _counterBindings[k] = counters.ToArray();
                _gl.GetProgram(program.Handle, GLEnum.ComputeWorkGroupSize, size);
                kernels.Add(new GpuKernelInfo(source.Kernels[k].Name, (uint)size[0], (uint)size[1], (uint)size[2], slots));
            }
        }
        catch
        {
            // If the third kernel fails to build, the first two already hold GL programs, which
            // would otherwise leak.
            Release();
            throw;
        }
        Kernels = kernels;
        _lookup = Lookup;
    }

    public IReadOnlyList<GpuKernelInfo> Kernels { get; }

    public void Dispatch(GpuDispatch dispatch)
    {
        var limits = _device.MaxGroups;
        // Checked before any GL state changes; a count equal to the limit passes.
        if (dispatch.GroupsX > limits[0] || dispatch.GroupsY > limits[1] || dispatch.GroupsZ > limits[2])
            throw new GpuException($"Compute shader '{dispatch.ShaderName}' kernel '{dispatch.Kernel.Name}': {dispatch.GroupsX} × {dispatch.GroupsY} × {dispatch.GroupsZ} thread groups exceed the device's {limits[0]} × {limits[1]} × {limits[2]}.");
        var k = dispatch.KernelIndex;
        var program = _programs[k];
        _gl.UseProgram(program.Handle);
        _current = dispatch;
        program.ApplyValues(_lookup);
        _current = null;
        for (var i = 0; i < dispatch.Buffers.Length; i++)
        {
            // Buffers must arrive in slot order and come from the GL device, or the cast throws.
            var buffer = (GlGpuBuffer)dispatch.Buffers[i];
            _gl.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, (uint)_bindings[k][i], buffer.Handle);
            if (_counterBindings[k][i] >= 0)
                _gl.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, (uint)_counterBindings[k][i], buffer.CounterHandle);
        }
        _device.BeginTiming();
        _gl.DispatchCompute((uint)dispatch.GroupsX, (uint)dispatch.GroupsY, (uint)dispatch.GroupsZ);
        _device.EndTiming();
        // GL does not order shader storage writes by itself; the barrier makes them visible to
        // later dispatches, draws and reads.
        _gl.MemoryBarrier(MemoryBarrierMask.AllBarrierBits);
    }

    public void Release()
    {
        // Entries are null from the kernel whose construction failed onward.
        foreach (var p in _programs) p?.Release();
    }

    private bool Lookup(string name, out ShaderValue value) => _current!.TryGetValue(name, out value);
}
