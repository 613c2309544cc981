/*
 * Gathers placed primitives into growing lists, then turns those lists into one mesh. Each Add
 * appends a transformed copy and returns the merger so calls can be chained; Build copies the
 * lists into fresh arrays, so a later Add leaves a built mesh's arrays alone.
 */
namespace Game.Procedural;

/// <summary>Appends placed, scaled and coloured copies of primitive meshes into one mesh.</summary>
public sealed class MeshMerger(string name)
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    /// <summary>
    /// No component of scale may be zero, since normals are divided by it.
    /// </summary>
    public MeshMerger Add(PrimitiveType type, Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null)
    {
        var source = Primitives.Get(type);
        var r = rotation ?? Quaternion.Identity;
        var start = _vertices.Count;
        var vertices = source.Vertices;
        var normals = source.Normals;
        var uv = source.Uv;
        for (var i = 0; i < vertices.Length; i++)
        {
            _vertices.Add(position + Vector3.Transform(vertices[i] * scale, r));
            // Normals follow the inverse scale so squashed shapes stay lit correctly.
            var n = i < normals.Length ? normals[i] : Vector3.UnitY;
            _normals.Add(Vector3.Normalize(Vector3.Transform(n / scale, r)));
            _uv.Add(i < uv.Length ? uv[i] : Vector2.Zero);
            _colors.Add(color);
        }
        // Source indices count from zero, so they shift past the vertices already here: with 24
        // present, index 2 becomes 26.
        foreach (var index in source.Triangles) _triangles.Add(start + index);
        return this;
    }

    public Mesh Build()
    {
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Uv = _uv.ToArray(),
            Colors = _colors.ToArray(),
            Triangles = _triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
