/*
 * Checks an indirect procedural draw end to end by reading back one pixel of a small off-screen
 * target. The local Draw writes a vertex count into the argument buffer, runs the same recorded
 * draw and returns the centre colour. The steps share one material and build on each other, so the
 * buffer release has to come after the colour checks.
 */
using System.Numerics;

namespace Engine.Desktop.Tests.Gpu;

[Collection("GL")]
public sealed class ProceduralDrawTests(GlContextFixture gl) : IDisposable
{
    /// <summary>
    /// The global shader values are static, so a texture set here would otherwise reach later
    /// tests.
    /// </summary>
    public void Dispose() => ShaderGlobals.Values.Clear();

    [Fact]
    public void An_indirect_draw_takes_its_vertex_count_from_the_GPU_and_samples_a_global_texture()
    {
        var g = gl.Context.Gl;
        using var device = new GlGpuDevice(g, TestShaders.Folder);
        using var scene = new SceneRenderer(g);
        using var renderer = new GlProceduralRenderer(device, scene.TextureHandle);
        using var target = new GlCaptureTarget(g, 32, 32);
        using var corners = new ComputeBuffer(device, 3, 16, name: "corners");
        // The long edge runs through (1, 1), so this one triangle covers the whole -1 to 1 square
        // and the centre pixel with it.
        corners.SetData(new[] { new Vector4(-1, -1, 0, 1), new Vector4(3, -1, 0, 1), new Vector4(-1, 3, 0, 1) });
        using var args = new ComputeBuffer(device, 1, 16, ComputeBufferType.IndirectArguments, "args");
        var material = new ProceduralMaterial("Tinted");
        material.SetBuffer("_Corners", corners);
        material.SetColor("_Tint", new Color(1f, 1f, 0.5f, 1f));
        var draw = new ProceduralIndirectDraw(material, default, GpuTopology.Triangles, args, 0, ShadowCastingMode.Off, true, 0);

        Vector3 Draw(uint vertices)
        {
            args.SetData(new uint[] { vertices, 1, 0, 0 });
            target.Begin(Color.Black);
            renderer.Execute(draw, Matrix4x4.Identity, Vector3.Zero);
            var p = target.ReadPixels();
            target.End();
            // Row 16, column 16, four bytes a pixel: (16 * 32 + 16) * 4 = 2112.
            var i = (16 * 32 + 16) * 4;
            return new Vector3(p[i], p[i + 1], p[i + 2]) / 255f;
        }

        Assert.Equal(Vector3.Zero, Draw(0));
        Assert.Equal(new Vector3(1f, 1f, 0.5f), Draw(3), new Vector3Comparer(0.01f));
        ShaderGlobals.SetGlobalTexture("_TerrainDiffuse", Texture2D.Solid(new Color(0.2f, 0.6f, 1f, 1f)));
        // Texture times tint: blue is 1 * 0.5 = 0.5.
        Assert.Equal(new Vector3(0.2f, 0.6f, 0.5f), Draw(3), new Vector3Comparer(0.01f));

        // A draw whose buffers were released after it was recorded draws nothing.
        corners.Release();
        Assert.Equal(Vector3.Zero, Draw(3));

        var error = Assert.Throws<GpuException>(() => renderer.Execute(draw with { Material = new ProceduralMaterial("Tinted") }, Matrix4x4.Identity, Vector3.Zero));
        Assert.Contains("Material 'Tinted': buffer '_Corners' is not set", error.Message);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
