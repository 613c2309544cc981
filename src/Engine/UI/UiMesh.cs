using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Triangles of UI drawing: vertices, 32-bit indices and batches that split them by texture, clip
/// rectangle and world matrix. Graphics add vertices in their own rectangle's space; the mesh maps
/// them through the current matrix. The arrays grow and are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class UiMesh
{
    private UiVertex[] _vertices = new UiVertex[1024];
    private uint[] _indices = new uint[1536];
    private UiDrawBatch[] _batches = new UiDrawBatch[64];
    private int _vertexCount;
    private int _indexCount;
    private int _batchCount;

    private Matrix3x2 _matrix = Matrix3x2.Identity;
    private Vector4 _tint = Vector4.One;
    private ITextureSource? _texture;
    private bool _hasClip;
    private Rect _clip;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Canvas? _canvas;

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    public ReadOnlySpan<uint> Indices => _indices.AsSpan(0, _indexCount);

    public ReadOnlySpan<UiDrawBatch> Batches => _batches.AsSpan(0, _batchCount);

    public int VertexCount => _vertexCount;

    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _batchCount = 0;
        _matrix = Matrix3x2.Identity;
        _tint = Vector4.One;
        _texture = null;
        _hasClip = false;
        _world = Matrix4x4.Identity;
        _canvas = null;
    }

    /// <summary>Where the next vertices go: local space to the mesh's space, and a colour factor (group alpha).</summary>
    public void SetTransform(Matrix3x2 matrix, Vector4 tint)
    {
        _matrix = matrix;
        _tint = tint;
    }

    /// <summary>The texture of the following triangles; null is plain white.</summary>
    public void SetTexture(ITextureSource? texture) => _texture = texture;

    public void SetClip(bool hasClip, Rect clip)
    {
        _hasClip = hasClip;
        _clip = clip;
    }

    /// <summary>The canvas-to-world matrix of the following triangles (world canvases).</summary>
    public void SetWorld(Matrix4x4 world, Canvas? canvas)
    {
        _world = world;
        _canvas = canvas;
    }

    /// <summary>Adds a vertex in local space; returns its index.</summary>
    public int AddVertex(Vector2 local, Vector2 uv, Color color)
    {
        if (_vertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        var c = color.ToVector4() * _tint;
        _vertices[_vertexCount] = new UiVertex(Vector2.Transform(local, _matrix), uv, c);
        return _vertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        EnsureBatch();
        if (_indexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[_indexCount++] = (uint)a;
        _indices[_indexCount++] = (uint)b;
        _indices[_indexCount++] = (uint)c;
        ref var batch = ref _batches[_batchCount - 1];
        batch = batch with { IndexCount = batch.IndexCount + 3 };
    }

    /// <summary>An axis-aligned quad in local space with its uv corners.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var a = AddVertex(min, uvMin, color);
        var b = AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        var c = AddVertex(max, uvMax, color);
        var d = AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(a, c, b);
        AddTriangle(a, d, c);
    }

    private void EnsureBatch()
    {
        if (_batchCount > 0)
        {
            ref readonly var last = ref _batches[_batchCount - 1];
            if (ReferenceEquals(last.Texture, _texture) && last.HasClip == _hasClip && (!_hasClip || last.Clip == _clip)
                && last.World == _world && ReferenceEquals(last.Canvas, _canvas))
                return;
        }
        if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        _batches[_batchCount++] = new UiDrawBatch(_texture, _indexCount, 0, _hasClip, _clip, _world, _canvas);
    }
}
