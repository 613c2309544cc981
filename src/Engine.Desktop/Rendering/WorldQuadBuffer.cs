using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// A vertex array of <see cref="WorldVertex"/> quads, four corners each in order, with an index
/// buffer of two triangles a quad that grows as more quads arrive (sprites, texts, particles).
/// </summary>
public sealed unsafe class WorldQuadBuffer : IDisposable
{
    private readonly GL _gl;
    private readonly uint _vao;
    private readonly uint _vbo;
    private readonly uint _ebo;
    private int _quadCapacity;

    public WorldQuadBuffer(GL gl)
    {
        _gl = gl;
        _vao = gl.GenVertexArray();
        _vbo = gl.GenBuffer();
        _ebo = gl.GenBuffer();
        gl.BindVertexArray(_vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        VertexLayout.Attribute<WorldVertex>(gl, 0, nameof(WorldVertex.Position));
        VertexLayout.Attribute<WorldVertex>(gl, 1, nameof(WorldVertex.Uv));
        VertexLayout.Attribute<WorldVertex>(gl, 2, nameof(WorldVertex.Color));
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ebo);
        gl.BindVertexArray(0);
    }

    /// <summary>Replaces the vertices (a whole number of quads); grows the indices when needed.</summary>
    public void Upload(ReadOnlySpan<WorldVertex> vertices)
    {
        EnsureIndices(vertices.Length / 4);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        fixed (WorldVertex* v = vertices)
            _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(vertices.Length * sizeof(WorldVertex)), v, BufferUsageARB.StreamDraw);
    }

    /// <summary>Binds the vertex array for <see cref="DrawQuads"/>.</summary>
    public void Bind() => _gl.BindVertexArray(_vao);

    /// <summary>Draws quads from the last upload; the vertex array must be bound.</summary>
    public void DrawQuads(int firstQuad, int quadCount)
        => _gl.DrawElements(Silk.NET.OpenGL.PrimitiveType.Triangles, (uint)(quadCount * 6), DrawElementsType.UnsignedInt, (void*)(firstQuad * 6 * sizeof(uint)));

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
        // The element buffer belongs to the vertex array; keep whatever array the caller had bound.
        _gl.GetInteger(GetPName.VertexArrayBinding, out int bound);
        _gl.BindVertexArray(_vao);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ebo);
        _gl.BufferData<uint>(BufferTargetARB.ElementArrayBuffer, indices, BufferUsageARB.StaticDraw);
        _gl.BindVertexArray((uint)bound);
    }

    public void Dispose()
    {
        _gl.DeleteVertexArray(_vao);
        _gl.DeleteBuffer(_vbo);
        _gl.DeleteBuffer(_ebo);
    }
}
