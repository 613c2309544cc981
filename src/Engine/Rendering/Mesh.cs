using System.Numerics;

namespace Engine.Rendering;

/// <summary>Triangles with per-vertex positions, normals, texture coordinates and colours. Front faces wind clockwise.</summary>
public sealed class Mesh : ISharedAsset
{
    private static int s_nextId;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Unique per mesh for the run of the process; the renderer groups draws by it.</summary>
    public int Id { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>Grows whenever the data changes, so a GPU copy knows to upload again.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    /// <summary>
    /// A coarser stand-in of the same shape, drawn instead on quality presets that trade geometry
    /// for speed (software renderers); null when there is none.
    /// </summary>
    public Mesh? LowDetail { get; set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? []; Changed(); } }

    public Vector3[] Normals { get => _normals; set { _normals = value ?? []; Changed(); } }

    public Vector2[] Uv { get => _uv; set { _uv = value ?? []; Changed(); } }

    /// <summary>Vertex colours; empty means white.</summary>
    public Color[] Colors { get => _colors; set { _colors = value ?? []; Changed(); } }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException($"Triangle indices come in threes; got {value.Length}.", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {_vertices.Length} vertices of mesh '{Name}'.", nameof(value));
            _triangles = value;
            Changed();
        }
    }

    public int VertexCount => _vertices.Length;

    /// <summary>Fits <see cref="Bounds"/> around the vertices again.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        Bounds = b;
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var t = 0; t < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }

    private void Changed() => Version++;
}
