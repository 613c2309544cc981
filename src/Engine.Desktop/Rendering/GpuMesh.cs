/*
 * Keeps a GPU copy of a mesh in one vertex buffer and one index buffer, tied together by a vertex
 * array. The constructor creates the objects, describes the attributes and then calls Upload,
 * which can be called again whenever the mesh changes. Upload interleaves the mesh's separate
 * arrays on the CPU, reuses the GPU storage when the sizes are unchanged, and records the index
 * count and mesh version it copied.
 */
using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>A mesh uploaded to the GPU: interleaved vertices, indices and a vertex array that also reads per-instance data.</summary>
public sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>Position 3, normal 3, uv 2, colour 4: the floats of one <see cref="MeshVertex"/>.</summary>
    public const int FloatsPerVertex = 12;

    private readonly GL _gl;

    public GpuMesh(GL gl, Mesh mesh)
    {
        _gl = gl;
        Vao = gl.GenVertexArray();
        Vbo = gl.GenBuffer();
        Ebo = gl.GenBuffer();
        gl.BindVertexArray(Vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, Vbo);
        VertexLayout.Attribute<MeshVertex>(gl, 0, nameof(MeshVertex.Position));
        VertexLayout.Attribute<MeshVertex>(gl, 1, nameof(MeshVertex.Normal));
        VertexLayout.Attribute<MeshVertex>(gl, 2, nameof(MeshVertex.Uv));
        VertexLayout.Attribute<MeshVertex>(gl, 3, nameof(MeshVertex.Color));
        // The element buffer binding is stored in the vertex array, so it must be made while Vao
        // is bound and stay in place until Vao is unbound.
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, Ebo);
        InstanceData.Describe(gl);
        gl.BindVertexArray(0);
        Upload(mesh);
    }

    public uint Vao { get; }

    public uint Vbo { get; }

    public uint Ebo { get; }

    public int IndexCount { get; private set; }

    public int Version { get; private set; }

    /// <summary>The renderer's frame number when this mesh was last drawn (idle copies are freed).</summary>
    public long LastUsedFrame { get; set; }

    // Reused between uploads: meshes that change often (progress rings) must not allocate per change.
    private float[] _scratch = [];
    /// <summary>
    /// Sizes of the last upload. No real size equals -1, so the first upload takes the BufferData
    /// path and creates the storage, even for an empty mesh.
    /// </summary>
    private int _uploadedFloats = -1;
    private int _uploadedIndices = -1;

    /// <summary>Uploads the mesh's vertices and indices again (after a change).</summary>
    public void Upload(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var floats = vertices.Length * FloatsPerVertex;
        // The array may be longer than this upload needs, with old values past the end, so only
        // the first floats entries are sent.
        if (_scratch.Length < floats) _scratch = new float[floats];
        var data = _scratch;
        for (var i = 0; i < vertices.Length; i++)
        {
            // Vertex 2 starts at float 24 and its colour at 32; this order must match the
            // MeshVertex fields described in the constructor.
            var o = i * FloatsPerVertex;
            var p = vertices[i];
            // Missing or short attribute arrays are filled per vertex: normal straight up, uv
            // zero, colour white.
            var n = i < normals.Length ? normals[i] : System.Numerics.Vector3.UnitY;
            var t = i < uv.Length ? uv[i] : default;
            var c = i < colors.Length ? colors[i] : Color.White;
            data[o] = p.X; data[o + 1] = p.Y; data[o + 2] = p.Z;
            data[o + 3] = n.X; data[o + 4] = n.Y; data[o + 5] = n.Z;
            data[o + 6] = t.X; data[o + 7] = t.Y;
            data[o + 8] = c.R; data[o + 9] = c.G; data[o + 10] = c.B; data[o + 11] = c.A;
        }
        // Bound first so that the element buffer binding below lands in this vertex array and not
        // in whichever one was bound before.
        _gl.BindVertexArray(Vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, Vbo);
        ReadOnlySpan<float> vertexData = data.AsSpan(0, floats);
        // An equal size overwrites the existing storage; any other size, larger or smaller,
        // allocates it anew.
        if (floats == _uploadedFloats) _gl.BufferSubData(BufferTargetARB.ArrayBuffer, 0, vertexData);
        else _gl.BufferData(BufferTargetARB.ArrayBuffer, vertexData, BufferUsageARB.DynamicDraw);
        _uploadedFloats = floats;
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, Ebo);
        // Reinterprets the ints in place without copying them.
        ReadOnlySpan<uint> indices = MemoryMarshal.Cast<int, uint>(mesh.Triangles.AsSpan());
        if (indices.Length == _uploadedIndices) _gl.BufferSubData(BufferTargetARB.ElementArrayBuffer, 0, indices);
        else _gl.BufferData(BufferTargetARB.ElementArrayBuffer, indices, BufferUsageARB.DynamicDraw);
        _uploadedIndices = indices.Length;
        _gl.BindVertexArray(0);
        IndexCount = mesh.Triangles.Length;
        Version = mesh.Version;
    }

    public void Dispose()
    {
        _gl.DeleteVertexArray(Vao);
        _gl.DeleteBuffer(Vbo);
        _gl.DeleteBuffer(Ebo);
    }
}
