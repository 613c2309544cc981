using System.Numerics;

namespace Engine.Rendering;

/// <summary>Collects indexed triangles (clockwise front faces) and turns them into a mesh, smooth or faceted.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _triangles = [];

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector2 uv)
    {
        _positions.Add(position);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of three vertex indices.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Revolves a profile of (radius, height) points, bottom to top, around the y axis.</summary>
    public void AddLathe(ReadOnlySpan<Vector2> profile, int segments)
    {
        var first = _positions.Count;
        for (var i = 0; i < profile.Length; i++)
        {
            for (var j = 0; j <= segments; j++)
            {
                var phi = MathF.Tau * j / segments;
                var p = profile[i];
                AddVertex(new Vector3(p.X * MathF.Cos(phi), p.Y, p.X * MathF.Sin(phi)), new Vector2(j / (float)segments, i / (float)(profile.Length - 1)));
            }
        }
        int Index(int i, int j) => first + i * (segments + 1) + j;
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            var lowerPole = profile[i].X <= 1e-6f;
            var upperPole = profile[i + 1].X <= 1e-6f;
            // Repeated points only split the normals of a hard edge; they bound no surface.
            if ((lowerPole && upperPole) || profile[i] == profile[i + 1]) continue;
            for (var j = 0; j < segments; j++)
            {
                int a = Index(i, j), b = Index(i + 1, j), c = Index(i + 1, j + 1), d = Index(i, j + 1);
                if (!upperPole) AddTriangle(a, b, c);
                if (!lowerPole) AddTriangle(a, upperPole ? b : c, d);
            }
        }
    }

    /// <summary>A grid on the plane through <paramref name="origin"/> spanned by u and v, facing v × u.</summary>
    public void AddGrid(Vector3 origin, Vector3 u, Vector3 v, ReadOnlySpan<float> us, ReadOnlySpan<float> vs, Func<Vector3, Vector3>? map = null)
    {
        var first = _positions.Count;
        for (var i = 0; i < us.Length; i++)
        {
            for (var j = 0; j < vs.Length; j++)
            {
                var p = origin + u * us[i] + v * vs[j];
                AddVertex(map is null ? p : map(p), new Vector2((us[i] - us[0]) / (us[^1] - us[0]), (vs[j] - vs[0]) / (vs[^1] - vs[0])));
            }
        }
        var rows = vs.Length;
        int Index(int i, int j) => first + i * rows + j;
        for (var i = 0; i + 1 < us.Length; i++)
        {
            for (var j = 0; j + 1 < vs.Length; j++)
            {
                AddTriangle(Index(i, j), Index(i, j + 1), Index(i + 1, j + 1));
                AddTriangle(Index(i, j), Index(i + 1, j + 1), Index(i + 1, j));
            }
        }
    }

    /// <summary>The mesh: faceted gives every triangle its own vertices and face normal (the low-poly look).</summary>
    public Mesh Build(string name, bool faceted)
    {
        var mesh = new Mesh(name);
        if (faceted)
        {
            var count = _triangles.Count;
            var vertices = new Vector3[count];
            var normals = new Vector3[count];
            var uv = new Vector2[count];
            var triangles = new int[count];
            for (var t = 0; t < count; t += 3)
            {
                var a = _positions[_triangles[t]];
                var b = _positions[_triangles[t + 1]];
                var c = _positions[_triangles[t + 2]];
                var n = Vector3.Cross(b - a, c - a);
                n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                for (var k = 0; k < 3; k++)
                {
                    vertices[t + k] = _positions[_triangles[t + k]];
                    uv[t + k] = _uv[_triangles[t + k]];
                    normals[t + k] = n;
                    triangles[t + k] = t + k;
                }
            }
            mesh.Vertices = vertices;
            mesh.Normals = normals;
            mesh.Uv = uv;
            mesh.Triangles = triangles;
        }
        else
        {
            mesh.Vertices = [.. _positions];
            mesh.Uv = [.. _uv];
            mesh.Triangles = [.. _triangles];
            mesh.RecalculateNormals();
        }
        mesh.RecalculateBounds();
        return mesh;
    }
}
