/*
 * Packs debug lines into one vertex buffer and draws them, alpha blended, with at most two calls.
 * The constructor describes the vertex layout once; each Draw then groups the lines into
 * depth-tested ones followed by on-top ones, uploads both groups together and draws each group
 * that has lines. The CPU-side array is kept between calls and only grows.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>Draws <see cref="DebugDraw"/> lines: depth-tested ones inside the scene, the others on top.</summary>
public sealed unsafe class DebugLineRenderer : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct LineVertex
    {
        public Vector3 Position;
        public Vector4 Color;
    }

    private readonly GL _gl;
    private readonly ShaderProgram _program;
    private readonly uint _vao;
    private readonly uint _vbo;
    private LineVertex[] _vertices = new LineVertex[512];

    public DebugLineRenderer(GL gl, string? shaderDirectory = null)
    {
        _gl = gl;
        _program = ShaderFiles.Load(gl, shaderDirectory, "DebugLines");
        _vao = gl.GenVertexArray();
        _vbo = gl.GenBuffer();
        gl.BindVertexArray(_vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        VertexLayout.Attribute<LineVertex>(gl, 0, nameof(LineVertex.Position));
        VertexLayout.Attribute<LineVertex>(gl, 1, nameof(LineVertex.Color));
        gl.BindVertexArray(0);
    }

    /// <summary>Draws this frame's debug lines seen through the view-projection.</summary>
    public void Draw(DebugLines lines, Matrix4x4 viewProjection)
    {
        var list = lines.Lines;
        if (list.Length == 0) return;
        // Each line takes two vertices. Growth at least doubles, so slowly rising counts rarely
        // reallocate: 300 lines need 600 vertices, and 512 becomes 1024.
        if (_vertices.Length < list.Length * 2) Array.Resize(ref _vertices, Math.Max(list.Length * 2, _vertices.Length * 2));
        // Depth-tested lines first, then the ones drawn over everything.
        var tested = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (ref readonly var line in list)
            {
                // Pass 0 keeps the depth-tested lines and pass 1 the rest, so each line is copied
                // once and tested ends equal to the list's length.
                if (line.DepthTest != (pass == 0)) continue;
                var c = line.Color.ToVector4();
                _vertices[tested * 2] = new LineVertex { Position = line.From, Color = c };
                _vertices[tested * 2 + 1] = new LineVertex { Position = line.To, Color = c };
                tested++;
            }
            if (pass == 0) _firstOnTop = tested;
        }
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        fixed (LineVertex* v = _vertices)
            _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(tested * 2 * sizeof(LineVertex)), v, BufferUsageARB.StreamDraw);
        _program.Use();
        _gl.UniformMatrix4(_program.Location("u_viewProj"), 1, false, (float*)&viewProjection);
        _gl.BindVertexArray(_vao);
        _gl.Enable(EnableCap.Blend);
        _gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha);
        _gl.Enable(EnableCap.DepthTest);
        // Lines are compared with the scene's depth but do not write it, so they cannot hide what
        // is drawn later.
        _gl.DepthMask(false);
        if (_firstOnTop > 0) _gl.DrawArrays(Silk.NET.OpenGL.PrimitiveType.Lines, 0, (uint)(_firstOnTop * 2));
        _gl.Disable(EnableCap.DepthTest);
        if (tested > _firstOnTop) _gl.DrawArrays(Silk.NET.OpenGL.PrimitiveType.Lines, _firstOnTop * 2, (uint)((tested - _firstOnTop) * 2));
        // These are fixed values, not the state found on entry: later drawing starts with depth
        // test and depth writes on and blending off.
        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthMask(true);
        _gl.Disable(EnableCap.Blend);
        _gl.BindVertexArray(0);
    }

    /// <summary>
    /// Counted in lines, not vertices: with 3 tested and 2 on-top lines, the second draw starts at
    /// vertex 6 and covers 4.
    /// </summary>
    private int _firstOnTop;

    public void Dispose()
    {
        _program.Dispose();
        _gl.DeleteVertexArray(_vao);
        _gl.DeleteBuffer(_vbo);
    }
}
