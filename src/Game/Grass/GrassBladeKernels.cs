namespace Game.Grass;

/// <summary>
/// The C# reference of compute shader "GrassBlades", kernel "Main", for the CPU device: one thread per
/// visible blade ID, appending the root's blades to "_DrawTriangles" and their vertices to the first word
/// of "_IndirectArgsBuffer".
/// </summary>
public static class GrassBladeKernels
{
    /// <summary>The compute shader's name (assets/shaders/GrassBlades.comp.glsl on the GL device).</summary>
    public const string ShaderName = "GrassBlades";

    /// <summary>The kernel the grass field dispatches.</summary>
    public const string KernelName = "Main";

    /// <summary>Threads per group along x, the same as the GLSL kernel's.</summary>
    public const uint GroupSize = 64;

    // The CPU reference runs one dispatch at a time on the calling thread.
    private static readonly Vector4[] s_interactors = new Vector4[GrassBladeParameters.MaxInteractors];

    /// <summary>The buffers kernel "Main" binds, with their strides.</summary>
    public static GpuBufferSlot[] Slots() =>
    [
        new("_SourceVertices", GrassData.Stride),
        new("_VisibleIDBuffer", 4),
        new("_CutBuffer", 4),
        new("_DrawTriangles", GrassDrawTriangle.Stride, NeedsCounter: true),
        new("_IndirectArgsBuffer", 4),
    ];

    /// <summary>The shader to register with the CPU device.</summary>
    public static CpuComputeShaderSource Create() => new(ShaderName, new CpuKernel(KernelName, GroupSize, Slots(), Main));

    private static void Main(CpuKernelContext c)
    {
        var p = GrassBladeParameters.From(c, s_interactors);
        var sources = c.Buffer("_SourceVertices").AsSpan<GrassData>();
        var visible = c.Buffer("_VisibleIDBuffer").AsSpan<uint>();
        var cuts = c.Buffer("_CutBuffer").AsSpan<float>();
        var triangles = c.Buffer("_DrawTriangles");
        var args = c.Buffer("_IndirectArgsBuffer");
        Span<GrassDrawTriangle> made = stackalloc GrassDrawTriangle[GrassBladeGeometry.MaxTrianglesPerRoot];
        // Threads past the visible count (the last group's spare ones) do nothing: the IDs behind it are stale.
        var threads = Math.Min(Math.Min(c.ThreadsX, (uint)Math.Max(p.VisibleCount, 0)), (uint)Math.Max(p.SourceCount, 0));
        for (uint t = 0; t < threads && t < visible.Length; t++)
        {
            var id = visible[(int)t];
            if (id >= sources.Length || id >= cuts.Length) continue;
            var count = GrassBladeGeometry.Build(p, sources[(int)id], id, cuts[(int)id], made);
            // A root goes in whole or not at all, with one counter step and one argument add.
            if (count > 0 && triangles.AppendRange<GrassDrawTriangle>(made[..count])) args.InterlockedAdd(0, (uint)count * 3);
        }
    }
}
