using System.Numerics;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>Draws live particles as camera-facing soft discs or glyphs (hearts, drops, notes, Z), blended over the scene.</summary>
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

    // The glyph rides in the texture coordinate: u runs over [2g, 2g + 1] for glyph g.
    private const string FragmentSource = """
        #version 430 core
        in vec2 v_uv;
        in vec4 v_color;
        out vec4 o_color;
        float box(vec2 p, vec2 c, vec2 h) { vec2 d = abs(p - c) - h; return length(max(d, 0.0)) + min(max(d.x, d.y), 0.0); }
        float segment(vec2 p, vec2 a, vec2 b) { vec2 pa = p - a, ba = b - a; return length(pa - ba * clamp(dot(pa, ba) / dot(ba, ba), 0.0, 1.0)); }
        float heart(vec2 p) {
            p = vec2(abs(p.x) * 0.62, p.y * 0.62 + 0.55);
            if (p.x + p.y > 1.0) return length(p - vec2(0.25, 0.75)) - 0.35355;
            vec2 a = p - vec2(0.0, 1.0);
            vec2 b = p - 0.5 * max(p.x + p.y, 0.0);
            return sqrt(min(dot(a, a), dot(b, b))) * sign(p.x - p.y) / 0.62;
        }
        float drop(vec2 p) {
            float ball = length(p - vec2(0.0, -0.32)) - 0.56;
            float width = 0.56 * clamp((0.92 - p.y) / 1.1, 0.0, 1.0);
            float cone = max(abs(p.x) - width, p.y - 0.92);
            return min(ball, max(cone, -0.32 - p.y));
        }
        float note(vec2 p) {
            vec2 h = p - vec2(-0.28, -0.55);
            h = mat2(0.87, 0.5, -0.5, 0.87) * h;
            float head = length(h / vec2(0.36, 0.26)) - 1.0;
            float stem = box(p, vec2(0.01, 0.12), vec2(0.08, 0.68));
            float flag = segment(p, vec2(0.05, 0.76), vec2(0.5, 0.38)) - 0.1;
            return min(head * 0.26, min(stem, flag));
        }
        float letterZ(vec2 p) {
            float top = box(p, vec2(0.0, 0.68), vec2(0.58, 0.13));
            float bottom = box(p, vec2(0.0, -0.68), vec2(0.58, 0.13));
            float slash = segment(p, vec2(0.46, 0.6), vec2(-0.46, -0.6)) - 0.14;
            return min(min(top, bottom), slash);
        }
        void main() {
            float g = floor(v_uv.x * 0.5 + 0.001);
            vec2 p = vec2(v_uv.x - 2.0 * g, v_uv.y) * 2.0 - 1.0;
            if (g < 0.5) {
                // A soft round dot, brighter in the middle.
                float d = length(p);
                float a = smoothstep(1.0, 0.55, d);
                o_color = vec4(v_color.rgb * (1.0 + 0.25 * (1.0 - d)), v_color.a * a);
                return;
            }
            float d = g < 1.5 ? heart(p) : g < 2.5 ? drop(p) : g < 3.5 ? note(p) : letterZ(p);
            float edge = max(fwidth(d), 0.02);
            float a = 1.0 - smoothstep(-edge, edge, d);
            o_color = vec4(v_color.rgb * (1.0 + 0.18 * p.y), v_color.a * a);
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
                var u0 = (int)ps.Glyph * 2f;
                var c = ps.ColorAt(p.NormalizedAge).ToVector4();
                var r = right * half;
                var u = up * half;
                var o = quads * 4;
                _vertices[o] = new ParticleVertex { Position = p.Position - r - u, Uv = new Vector2(u0, 0), Color = c };
                _vertices[o + 1] = new ParticleVertex { Position = p.Position - r + u, Uv = new Vector2(u0, 1), Color = c };
                _vertices[o + 2] = new ParticleVertex { Position = p.Position + r + u, Uv = new Vector2(u0 + 1, 1), Color = c };
                _vertices[o + 3] = new ParticleVertex { Position = p.Position + r - u, Uv = new Vector2(u0 + 1, 0), Color = c };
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
