/*
 * Runs a C# shader's kernels on the calling thread: a dispatch binds its buffers to the kernel's
 * context, runs the body to its end, then adds the elapsed time to the device.
 */
using System.Diagnostics;

namespace Engine.Gpu;

/// <summary>A loaded CPU reference shader; one reusable context per kernel so dispatches do not allocate.</summary>
internal sealed class CpuComputeProgram : IGpuComputeProgram
{
    private readonly CpuGpuDevice _device;
    private readonly CpuComputeShaderSource _source;
    private readonly CpuKernelContext[] _contexts;

    public CpuComputeProgram(CpuGpuDevice device, CpuComputeShaderSource source)
    {
        _device = device;
        _source = source;
        Kernels = source.Kernels.Select(k => k.Info).ToArray();
        // Same order as the source's kernels, because KernelIndex picks both the context and the
        // body.
        _contexts = Kernels.Select(k => new CpuKernelContext(source.Name, k)).ToArray();
    }

    public IReadOnlyList<GpuKernelInfo> Kernels { get; }

    public void Dispatch(GpuDispatch dispatch)
    {
        var started = Stopwatch.GetTimestamp();
        var context = _contexts[dispatch.KernelIndex];
        // Must precede the body, whose buffer views and values come from this dispatch.
        context.Begin(dispatch);
        _source.Kernels[dispatch.KernelIndex].Body(context);
        _device.AddMilliseconds(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    public void Release()
    {
    }
}
