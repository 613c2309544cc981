using System.Numerics;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>Draws live particles as camera-facing soft discs, blended over the opaque scene.</summary>
public sealed unsafe class ParticleRenderer : IDisposable
{
    private const string VertexSource = """
        #version 430 core
        layout(location = 0) in vec3 a_position;
        layout(location = 1) in vec2 a_uv;
        layout(location = 2) in vec4 a_color;
        uniform mat4 u_viewProj;
        out vec2 v_uv;
        out vec4 v_color;
        void main() {
            v_uv = a_uv;
            v_color = a_color;
            gl_Position = u_viewProj * vec4(a_position, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 430 core
        in vec2 v_uv;
        in vec4 v_color;
        out vec4 o_color;
        void main() {
            // A soft round dot, brighter in the middle.
            float d = length(v_uv * 2.0 - 1.0);
            float a = smoothstep(1.0, 0.55, d);
            o_color = vec4(v_color.rgb * (1.0 + 0.25 * (1.0 - d)), v_color.a * a);
        }
        """;

    private readonly GL _gl;
    private readonly ShaderProgram _program;
    private readonly uint _vao;
    private readonly uint _vbo;
    private readonly uint _ebo;
    private ParticleVertex[] _vertices = new ParticleVertex[4 * 256];
    private int _quadCapacity;

    public ParticleRenderer(GL gl)
    {
        _gl = gl;
        _program = new ShaderProgram(gl, "Particles", VertexSource, FragmentSource);
        _vao = gl.GenVertexArray();
        _vbo = gl.GenBuffer();
        _ebo = gl.GenBuffer();
        gl.BindVertexArray(_vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        var stride = (uint)sizeof(ParticleVertex);
        gl.EnableVertexAttribArray(0);
        gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, stride, (void*)0);
        gl.EnableVertexAttribArray(1);
        gl.VertexAttribPointer(1, 2, VertexAttribPointerType.Float, false, stride, (void*)12);
        gl.EnableVertexAttribArray(2);
        gl.VertexAttribPointer(2, 4, VertexAttribPointerType.Float, false, stride, (void*)20);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ebo);
        gl.BindVertexArray(0);
    }

    public int ParticlesDrawn { get; private set; }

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
            if ((mask & (1 << ps.GameObject.Layer)) == 0) continue;
            var particles = ps.Particles;
            if (_vertices.Length < (quads + particles.Length) * 4) Array.Resize(ref _vertices, Math.Max((quads + particles.Length) * 4, _vertices.Length * 2));
            foreach (ref readonly var p in particles)
            {
                var half = ps.SizeAt(p) * 0.5f;
                var c = ps.ColorAt(p.NormalizedAge).ToVector4();
                var r = right * half;
                var u = up * half;
                var o = quads * 4;
                _vertices[o] = new ParticleVertex { Position = p.Position - r - u, Uv = new Vector2(0, 0), Color = c };
                _vertices[o + 1] = new ParticleVertex { Position = p.Position - r + u, Uv = new Vector2(0, 1), Color = c };
                _vertices[o + 2] = new ParticleVertex { Position = p.Position + r + u, Uv = new Vector2(1, 1), Color = c };
                _vertices[o + 3] = new ParticleVertex { Position = p.Position + r - u, Uv = new Vector2(1, 0), Color = c };
                quads++;
            }
        }
        ParticlesDrawn = quads;
        if (quads == 0) return;
        EnsureIndices(quads);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        fixed (ParticleVertex* v = _vertices)
            _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(quads * 4 * sizeof(ParticleVertex)), v, BufferUsageARB.StreamDraw);
        _program.Use();
        _gl.UniformMatrix4(_program.Location("u_viewProj"), 1, false, (float*)&viewProjection);
        _gl.Enable(EnableCap.Blend);
        _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthMask(false);
        _gl.Disable(EnableCap.CullFace);
        _gl.BindVertexArray(_vao);
        _gl.DrawElements(Silk.NET.OpenGL.PrimitiveType.Triangles, (uint)(quads * 6), DrawElementsType.UnsignedInt, null);
        _gl.BindVertexArray(0);
        _gl.DepthMask(true);
        _gl.Disable(EnableCap.Blend);
        _gl.Enable(EnableCap.CullFace);
    }

    private void EnsureIndices(int quads)
    {
        if (quads <= _quadCapacity) return;
        _quadCapacity = Math.Max(quads, _quadCapacity * 2);
        var indices = new uint[_quadCapacity * 6];
        for (uint q = 0; q < _quadCapacity; q++)
        {
            var i = q * 6;
            var v = q * 4;
            indices[i] = v; indices[i + 1] = v + 1; indices[i + 2] = v + 2;
            indices[i + 3] = v; indices[i + 4] = v + 2; indices[i + 5] = v + 3;
        }
        _gl.BindVertexArray(_vao);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ebo);
        _gl.BufferData<uint>(BufferTargetARB.ElementArrayBuffer, indices, BufferUsageARB.StaticDraw);
        _gl.BindVertexArray(0);
    }

    public void Dispose()
    {
        _program.Dispose();
        _gl.DeleteVertexArray(_vao);
        _gl.DeleteBuffer(_vbo);
        _gl.DeleteBuffer(_ebo);
    }
}
