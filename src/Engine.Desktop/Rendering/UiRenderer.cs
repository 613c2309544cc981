/*
 * Draws batched UI meshes with one shader program and one vertex array whose two buffers are
 * refilled on each draw. DrawScreen and DrawWorld share one path: Begin uploads the mesh and sets
 * the GL state, DrawBatch issues one indexed draw per non-empty batch, and End undoes part of that
 * state. They differ in target, projection, clipping and depth testing. Calls need the GL context
 * current, and batches are drawn in list order, so later ones blend over earlier ones.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>Draws the UI draw list: screen canvases in pixels over everything, world canvases in the 3D pass.</summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private readonly GL _gl;
    private readonly ShaderProgram _program;
    private readonly SourceTextures _textures;
    private readonly uint _vao;
    private readonly uint _vbo;
    private readonly uint _ebo;
    /// <summary>
    /// Capacities count elements, not bytes, and only grow; Upload reallocates a buffer when a mesh
    /// exceeds them.
    /// </summary>
    private int _vertexCapacity;
    private int _indexCapacity;

    public UiRenderer(GL gl, SourceTextures textures, string? shaderDirectory = null)
    {
        _gl = gl;
        _textures = textures;
        _program = ShaderFiles.Load(gl, shaderDirectory, "Ui");
        _vao = gl.GenVertexArray();
        _vbo = gl.GenBuffer();
        _ebo = gl.GenBuffer();
        gl.BindVertexArray(_vao);
        // The attribute calls below record the buffer bound at that moment, so the vertex buffer
        // must be bound first.
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        VertexLayout.Attribute<UiVertex>(gl, 0, nameof(UiVertex.Position));
        VertexLayout.Attribute<UiVertex>(gl, 1, nameof(UiVertex.Uv));
        VertexLayout.Attribute<UiVertex>(gl, 2, nameof(UiVertex.Color));
        // The vertex array stores this binding, so it has to happen before the array is unbound.
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ebo);
        gl.BindVertexArray(0);
    }

    /// <summary>
    /// DrawScreen restarts the count, while DrawWorld adds to it.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>Screen canvases over the whole window; a mesh laid out in units of <paramref name="scale"/> pixels is scaled up to fill it.</summary>
    public void DrawScreen(UiMesh mesh, int width, int height, float scale = 1f)
    {
        DrawCalls = 0;
        if (mesh.Batches.Length == 0) return;
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.Viewport(0, 0, (uint)width, (uint)height);
        // The origin is bottom-left with y up, as glScissor expects. A 1920 pixel width at scale 2
        // spans 960 layout units.
        var projection = Matrix4x4.CreateOrthographicOffCenter(0, width / scale, 0, height / scale, -1, 1);
        Begin(mesh, depthTest: false);
        foreach (var batch in mesh.Batches)
        {
            if (batch.HasClip)
            {
                _gl.Enable(EnableCap.ScissorTest);
                // Scissor boxes are in window pixels and bypass the projection, so the clip is
                // scaled by hand.
                var c = new Rect(batch.Clip.X * scale, batch.Clip.Y * scale, batch.Clip.Width * scale, batch.Clip.Height * scale);
                _gl.Scissor((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (uint)Math.Max(0, MathF.Ceiling(c.Width)), (uint)Math.Max(0, MathF.Ceiling(c.Height)));
            }
            else
            {
                // Scissoring stays on from an earlier clipped batch unless it is switched off
                // here.
                _gl.Disable(EnableCap.ScissorTest);
            }
            DrawBatch(batch, projection);
        }
        End();
    }

    /// <summary>World canvases seen by a camera, after the opaque geometry.</summary>
    public void DrawWorld(UiMesh mesh, Matrix4x4 viewProjection)
    {
        if (mesh.Batches.Length == 0) return;
        Begin(mesh, depthTest: true);
        // With row vectors the world matrix comes first. Target and viewport stay as the caller
        // bound them.
        foreach (var batch in mesh.Batches) DrawBatch(batch, batch.World * viewProjection);
        End();
    }

    private void Begin(UiMesh mesh, bool depthTest)
    {
        Upload(mesh);
        _program.Use();
        _gl.Uniform1(_program.Location("u_texture"), 0);
        _gl.Enable(EnableCap.Blend);
        // Alpha has its own factors so that translucent UI keeps an opaque target opaque: source
        // alpha 0.5 over 1 gives 0.5 + 0.5 = 1, where SrcAlpha would give 0.75.
        _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        _gl.Disable(EnableCap.CullFace);
        if (depthTest)
        {
            _gl.Enable(EnableCap.DepthTest);
            _gl.DepthFunc(DepthFunction.Lequal);
        }
        else
        {
            _gl.Disable(EnableCap.DepthTest);
        }
        // Depth is tested but not written, so UI batches cannot hide one another by depth.
        _gl.DepthMask(false);
        // Upload leaves no vertex array bound, so this must follow it.
        _gl.BindVertexArray(_vao);
    }

    /// <summary>
    /// Culling and the depth test stay as Begin set them; a following pass must set what it needs.
    /// </summary>
    private void End()
    {
        _gl.BindVertexArray(0);
        _gl.Disable(EnableCap.ScissorTest);
        _gl.Disable(EnableCap.Blend);
        // Depth clears also obey this mask, so it must be on again before the next one.
        _gl.DepthMask(true);
    }

    private void DrawBatch(in UiDrawBatch batch, Matrix4x4 transform)
    {
        if (batch.IndexCount == 0) return;
        _gl.UniformMatrix4(_program.Location("u_transform"), 1, false, (float*)&transform);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(TextureTarget.Texture2D, TextureFor(batch.Texture));
        // The last argument is a byte offset into the bound index buffer: IndexStart 6 becomes 24.
        _gl.DrawElements(Silk.NET.OpenGL.PrimitiveType.Triangles, (uint)batch.IndexCount, DrawElementsType.UnsignedInt, (void*)(batch.IndexStart * sizeof(uint)));
        DrawCalls++;
    }

    private void Upload(UiMesh mesh)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        if (vertices.Length > _vertexCapacity)
        {
            // At least doubling keeps reallocations rare: growing from 100 to 120 vertices
            // allocates 200.
            _vertexCapacity = Math.Max(vertices.Length, _vertexCapacity * 2);
            _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(_vertexCapacity * sizeof(UiVertex)), null, BufferUsageARB.StreamDraw);
        }
        fixed (UiVertex* p = vertices) _gl.BufferSubData(BufferTargetARB.ArrayBuffer, 0, (nuint)(vertices.Length * sizeof(UiVertex)), p);
        // The element buffer binding belongs to the vertex array, so binding the array first
        // avoids altering another one.
        _gl.BindVertexArray(_vao);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ebo);
        if (indices.Length > _indexCapacity)
        {
            _indexCapacity = Math.Max(indices.Length, _indexCapacity * 2);
            _gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(_indexCapacity * sizeof(uint)), null, BufferUsageARB.StreamDraw);
        }
        fixed (uint* p = indices) _gl.BufferSubData(BufferTargetARB.ElementArrayBuffer, 0, (nuint)(indices.Length * sizeof(uint)), p);
        _gl.BindVertexArray(0);
    }

    private uint TextureFor(ITextureSource? source) => _textures.Get(source);

    /// <summary>
    /// The texture cache is passed in by the caller and is not disposed here.
    /// </summary>
    public void Dispose()
    {
        _program.Dispose();
        _gl.DeleteVertexArray(_vao);
        _gl.DeleteBuffer(_vbo);
        _gl.DeleteBuffer(_ebo);
    }
}
