/*
 * Expands live particles into camera-facing quads on the CPU and blends them over what is already
 * in the bound framebuffer. Draw walks the systems the camera's mask admits, fills one vertex
 * array across all of them, then uploads the used part and draws it with a single DrawQuads call.
 * The array is kept between calls, so a steady particle count allocates no new one. Quads go out
 * in system and particle order, not sorted by distance.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>Draws live particles as camera-facing soft discs or glyphs (hearts, drops, notes, Z), blended over the scene.</summary>
public sealed unsafe class ParticleRenderer : IDisposable
{
    private readonly GL _gl;
    private readonly ShaderProgram _program;
    private readonly WorldQuadBuffer _quads;
    private WorldVertex[] _vertices = new WorldVertex[4 * 256];

    public ParticleRenderer(GL gl, string? shaderDirectory = null)
    {
        _gl = gl;
        _program = ShaderFiles.Load(gl, shaderDirectory, "Particles", vertexName: "WorldQuad");
        _quads = new WorldQuadBuffer(gl);
    }

    /// <summary>Particles drawn in the last call.</summary>
    public int ParticlesDrawn { get; private set; }

    /// <summary>Draws the particles of systems on the camera's layers.</summary>
    public void Draw(ParticleWorld world, Camera camera, Matrix4x4 viewProjection)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var mask = camera.CullingMask.Value;
        var quads = 0;
        var systems = world.Systems;
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            // A layer is a bit position: layer 3 passes only when the mask contains 8.
            if ((mask & (1 << ps.GameObject.Layer)) == 0) continue;
            var particles = ps.Particles;
            // Growth at least doubles and keeps the quads already written: needing 1200 vertices
            // with 1024 gives 2048.
            if (_vertices.Length < (quads + particles.Length) * 4) Array.Resize(ref _vertices, Math.Max((quads + particles.Length) * 4, _vertices.Length * 2));
            foreach (ref readonly var p in particles)
            {
                var half = ps.SizeAt(p) * 0.5f;
                // Each glyph gets its own u range with a gap after it: glyph 1 spans 2 to 3, glyph
                // 2 spans 4 to 5.
                var u0 = (int)ps.Glyph * 2f;
                var c = ps.ColorAt(p.NormalizedAge).ToVector4();
                var r = right * half;
                var u = up * half;
                var o = quads * 4;
                _vertices[o] = new WorldVertex(p.Position - r - u, new Vector2(u0, 0), c);
                _vertices[o + 1] = new WorldVertex(p.Position - r + u, new Vector2(u0, 1), c);
                _vertices[o + 2] = new WorldVertex(p.Position + r + u, new Vector2(u0 + 1, 1), c);
                _vertices[o + 3] = new WorldVertex(p.Position + r - u, new Vector2(u0 + 1, 0), c);
                quads++;
            }
        }
        // Set before the early return, so an empty call reports 0 rather than the previous count.
        ParticlesDrawn = quads;
        if (quads == 0) return;
        _quads.Upload(_vertices.AsSpan(0, quads * 4));
        _program.Use();
        _gl.UniformMatrix4(_program.Location("u_viewProj"), 1, false, (float*)&viewProjection);
        _gl.Enable(EnableCap.Blend);
        _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        _gl.Enable(EnableCap.DepthTest);
        // Particles are still tested against scene depth but write none, so overlapping quads
        // blend instead of cutting each other out.
        _gl.DepthMask(false);
        _gl.Disable(EnableCap.CullFace);
        _quads.Bind();
        _quads.DrawQuads(0, quads);
        _gl.BindVertexArray(0);
        _gl.DepthMask(true);
        _gl.Disable(EnableCap.Blend);
        _gl.Enable(EnableCap.CullFace);
    }

    public void Dispose()
    {
        _program.Dispose();
        _quads.Dispose();
    }
}
