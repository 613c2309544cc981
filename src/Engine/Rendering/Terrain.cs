using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A height-field ground piece: a square grid of heights spread over <see cref="Size"/>, centred on the
/// object in x and z and rising from its position, built into the mesh of the <see cref="MeshFilter"/>
/// beside it (a <see cref="MeshRenderer"/> there draws it).
/// </summary>
public sealed class Terrain : Behaviour
{
    /// <summary>Width (x), greatest height (y) and length (z) of the piece, in world units.</summary>
    [Authored] private Vector3 _size = new(10f, 1f, 10f);

    /// <summary>Height samples per side (at least 2).</summary>
    [Authored] private int _resolution = 2;

    /// <summary>Heights as shares of the greatest height, row by row along x (resolution × resolution); none: flat.</summary>
    [Authored] private float[] _heights = [];

    [NonSerialized] private Mesh? _mesh;
    [NonSerialized] private Bounds _dataBounds;

    /// <summary>Width, greatest height and length of the piece.</summary>
    public Vector3 Size => _size;

    /// <summary>Height samples per side.</summary>
    public int Resolution => Math.Max(2, _resolution);

    /// <summary>The box around the height field in the piece's own frame (heights as built, not the greatest height).</summary>
    public Bounds DataBounds
    {
        get
        {
            if (_mesh is null) Build();
            return _dataBounds;
        }
    }

    /// <summary>The mesh of the height field.</summary>
    public Mesh Mesh
    {
        get
        {
            if (_mesh is null) Build();
            return _mesh!;
        }
    }

    /// <summary>Sets the size and heights and builds the mesh again.</summary>
    public void SetHeights(Vector3 size, int resolution, float[] heights)
    {
        _size = size;
        _resolution = resolution;
        _heights = heights ?? [];
        Build();
    }

    /// <summary>The height above the piece's position of the sample in column <paramref name="x"/>, row <paramref name="z"/>.</summary>
    public float SampleHeight(int x, int z)
    {
        var n = Resolution;
        var i = Math.Clamp(z, 0, n - 1) * n + Math.Clamp(x, 0, n - 1);
        var share = i < _heights.Length && float.IsFinite(_heights[i]) ? Math.Clamp(_heights[i], 0f, 1f) : 0f;
        return share * MathF.Max(0f, _size.Y);
    }

    protected override void Awake() => Build();

    private void Build()
    {
        var n = Resolution;
        if (_heights.Length != 0 && _heights.Length != n * n)
            Log.Warning($"Terrain '{GameObject.Path}': {_heights.Length} heights for {n} x {n} samples; the missing ones are flat.", this);
        var steps = new float[n];
        for (var i = 0; i < n; i++) steps[i] = (float)i / (n - 1);
        var builder = new MeshBuilder();
        var size = new Vector3(MathF.Max(0f, _size.X), 0f, MathF.Max(0f, _size.Z));
        var low = float.MaxValue;
        var high = float.MinValue;
        builder.AddGrid(new Vector3(-size.X * 0.5f, 0f, -size.Z * 0.5f), new Vector3(size.X, 0f, 0f), new Vector3(0f, 0f, size.Z), steps, steps, p =>
        {
            var column = size.X > 0f ? (int)MathF.Round((p.X / size.X + 0.5f) * (n - 1)) : 0;
            var row = size.Z > 0f ? (int)MathF.Round((p.Z / size.Z + 0.5f) * (n - 1)) : 0;
            var h = SampleHeight(column, row);
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
            return p with { Y = h };
        });
        _mesh = builder.Build("Terrain", faceted: false);
        var min = new Vector3(-size.X * 0.5f, low, -size.Z * 0.5f);
        var max = new Vector3(size.X * 0.5f, high, size.Z * 0.5f);
        _dataBounds = new Bounds((min + max) * 0.5f, max - min);
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.SharedMesh = _mesh;
    }
}
