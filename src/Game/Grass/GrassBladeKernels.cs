/// <summary>The CPU reference of compute shader "GrassBlades", kernel "Main".</summary>
public static class GrassBladeKernels
{
    public const string ShaderName = "GrassBlades";
    public const string KernelName = "Main";
    public const uint GroupSize = 64;

    /// <summary>The buffers kernel "Main" binds.</summary>
    public static GpuBufferSlot[] Slots() =>
    [
        new("_SourceVertices", GrassBladeRoot.Stride),
        new("_VisibleIDBuffer", 4),
        new("_CutBuffer", 4),
        new("_DrawTriangles", GrassDrawTriangle.Stride, NeedsCounter: true),
        new("_IndirectArgsBuffer", 4),
    ];

    // The CPU reference runs one dispatch at a time on the calling thread.
    private static readonly System.Numerics.Vector4[] s_interactors = new System.Numerics.Vector4[GrassBladeParameters.MaxInteractors];

    /// <summary>The CPU reference of the grass blade shader, to register with the CPU device.</summary>
    public static CpuComputeShaderSource Create() => new(ShaderName, new CpuKernel(KernelName, GroupSize, Slots(), Main));

    private static void Main(CpuKernelContext c)
    {
        var p = GrassBladeParameters.From(c, s_interactors);
        var sources = c.Buffer("_SourceVertices").AsSpan<GrassBladeRoot>();
        var visible = c.Buffer("_VisibleIDBuffer").AsSpan<uint>();
        var cuts = c.Buffer("_CutBuffer").AsSpan<float>();
        var triangles = c.Buffer("_DrawTriangles");
        var args = c.Buffer("_IndirectArgsBuffer");
        Span<GrassDrawTriangle> blade = stackalloc GrassDrawTriangle[GrassBladeGeometry.MaxTrianglesPerBlade];
        var threads = Math.Min(c.ThreadsX, (uint)Math.Max(p.SourceCount, 0));
        for (uint t = 0; t < threads && t < visible.Length; t++)
        {
            var id = visible[(int)t];
            if (id >= sources.Length || id >= cuts.Length) continue;
            var made = GrassBladeGeometry.Build(p, sources[(int)id], id, cuts[(int)id], blade);
            // A blade goes in whole or not at all, with one counter step and one argument add.
            if (made > 0 && triangles.AppendRange<GrassDrawTriangle>(blade[..made])) args.InterlockedAdd(0, (uint)made * 3);
        }
    }
}
