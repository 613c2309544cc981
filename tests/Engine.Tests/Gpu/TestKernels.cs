namespace Engine.Tests.Gpu;

/// <summary>Small kernels for the device tests.</summary>
internal static class TestKernels
{
    /// <summary>"Append" kernel "Even": thread t below "_Count" appends t when input[t] is even and adds 3 to args word 0.</summary>
    public static CpuShaderLibrary Library()
    {
        var library = new CpuShaderLibrary();
        library.Register(new CpuComputeShaderSource("Append",
            new CpuKernel("Even", 8, [new("_Input", 4), new("_Output", 4, NeedsCounter: true), new("_Args", 4)], c =>
            {
                var count = (uint)c.Int("_Count");
                var input = c.Buffer("_Input");
                var output = c.Buffer("_Output");
                var args = c.Buffer("_Args");
                for (uint t = 0; t < c.ThreadsX; t++)
                {
                    if (t >= count) continue;
                    if (input.Read<uint>(t) % 2 == 0 && output.Append(t)) args.InterlockedAdd(0, 3);
                }
            }),
            new CpuKernel("Overrun", 4, [new("_Input", 4)], c =>
            {
                var input = c.Buffer("_Input");
                for (uint t = 0; t < c.ThreadsX; t++) input.Write(t, t);
            })));
        return library;
    }
}
