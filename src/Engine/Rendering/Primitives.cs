using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Builds the engine's primitive meshes in code. Sizes follow the usual conventions: cube, sphere
/// and rounded box 1 across, capsule and cylinder 2 high and 1 across, plane 10 × 10 facing up,
/// quad 1 × 1 facing -z. <see cref="Get"/> hands out one shared faceted mesh per kind.
/// </summary>
public static class Primitives
{
    private static readonly Mesh?[] s_shared = new Mesh?[Enum.GetValues<PrimitiveType>().Length];
    private static readonly object s_lock = new();

    /// <summary>
    /// The shared faceted mesh of a kind, with a coarser <see cref="Mesh.LowDetail"/> for the round
    /// kinds; do not change it, build your own with <see cref="Create"/>.
    /// </summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (s_lock)
        {
            if (s_shared[(int)type] is { } known) return known;
            var mesh = Create(type);
            mesh.LowDetail = CreateLowDetail(type);
            return s_shared[(int)type] = mesh;
        }
    }

    /// <summary>About a third of the triangles of <see cref="Create"/>'s mesh, for the round kinds; null for the others.</summary>
    public static Mesh? CreateLowDetail(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => Sphere(0.5f, 10, 6),
        PrimitiveType.Capsule => Capsule(0.5f, 2f, 8, 2),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 12),
        PrimitiveType.Cone => Cone(0.5f, 1f, 10),
        PrimitiveType.Torus => Torus(0.5f, 0.2f, 12, 6),
        PrimitiveType.RoundedBox => Box(Vector3.One, 0.15f, 1),
        _ => null,
    };

    /// <summary>A new mesh of a kind, faceted (flat shaded) or smooth.</summary>
    public static Mesh Create(PrimitiveType type, bool faceted = true) => type switch
    {
        PrimitiveType.Cube => Box(Vector3.One, 0f, 0, faceted),
        PrimitiveType.Sphere => Sphere(0.5f, 18, 10, faceted),
        PrimitiveType.Capsule => Capsule(0.5f, 2f, 16, 4, faceted),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 16, faceted),
        PrimitiveType.Cone => Cone(0.5f, 1f, 16, faceted),
        PrimitiveType.Torus => Torus(0.5f, 0.2f, 20, 10, faceted),
        PrimitiveType.Plane => Plane(10f, 10, faceted),
        PrimitiveType.Quad => Quad(faceted),
        PrimitiveType.RoundedBox => Box(Vector3.One, 0.15f, 3, faceted),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown primitive."),
    };

    /// <summary>A sphere around the origin.</summary>
    public static Mesh Sphere(float radius, int segments, int rings, bool faceted = true)
    {
        var profile = new Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var theta = -MathF.PI / 2 + MathF.PI * i / rings;
            profile[i] = new Vector2(i == 0 || i == rings ? 0 : radius * MathF.Cos(theta), radius * MathF.Sin(theta));
        }
        var b = new MeshBuilder();
        b.AddLathe(profile, segments);
        return b.Build("Sphere", faceted);
    }

    /// <summary>A capsule along y, <paramref name="height"/> from end to end.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int capRings, bool faceted = true)
    {
        var half = MathF.Max(0f, height * 0.5f - radius);
        var profile = new List<Vector2>();
        for (var i = 0; i <= capRings; i++)
        {
            var theta = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            profile.Add(new Vector2(i == 0 ? 0 : radius * MathF.Cos(theta), -half + radius * MathF.Sin(theta)));
        }
        for (var i = 0; i <= capRings; i++)
        {
            var theta = MathF.PI / 2 * i / capRings;
            profile.Add(new Vector2(i == capRings ? 0 : radius * MathF.Cos(theta), half + radius * MathF.Sin(theta)));
        }
        var b = new MeshBuilder();
        b.AddLathe(profile.ToArray(), segments);
        return b.Build("Capsule", faceted);
    }

    /// <summary>A closed cylinder along y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, bool faceted = true)
    {
        var h = height * 0.5f;
        var b = new MeshBuilder();
        // Rim points appear twice so the caps keep their own normals when smooth.
        b.AddLathe([new(0, -h), new(radius, -h), new(radius, -h), new(radius, h), new(radius, h), new(0, h)], segments);
        return b.Build("Cylinder", faceted);
    }

    /// <summary>A closed cone along y, its tip up.</summary>
    public static Mesh Cone(float radius, float height, int segments, bool faceted = true)
    {
        var h = height * 0.5f;
        var b = new MeshBuilder();
        b.AddLathe([new(0, -h), new(radius, -h), new(radius, -h), new(0, h)], segments);
        return b.Build("Cone", faceted);
    }

    /// <summary>A ring around the y axis.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int segments, int sides, bool faceted = true)
    {
        var profile = new Vector2[sides + 1];
        for (var i = 0; i <= sides; i++)
        {
            var theta = MathF.Tau * (i % sides) / sides;
            profile[i] = new Vector2(majorRadius + minorRadius * MathF.Cos(theta), minorRadius * MathF.Sin(theta));
        }
        var b = new MeshBuilder();
        b.AddLathe(profile, segments);
        return b.Build("Torus", faceted);
    }

    /// <summary>A flat square on the xz plane facing up.</summary>
    public static Mesh Plane(float size, int segments, bool faceted = true)
    {
        var steps = Steps(-size / 2, size / 2, segments);
        var b = new MeshBuilder();
        b.AddGrid(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, steps, steps);
        return b.Build("Plane", faceted);
    }

    /// <summary>A unit square on the xy plane facing -z.</summary>
    public static Mesh Quad(bool faceted = true)
    {
        float[] steps = [-0.5f, 0.5f];
        var b = new MeshBuilder();
        b.AddGrid(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, steps, steps);
        return b.Build("Quad", faceted);
    }

    /// <summary>A box of the given size whose edges are rounded with <paramref name="radius"/> in <paramref name="roundSegments"/> steps.</summary>
    public static Mesh Box(Vector3 size, float radius, int roundSegments, bool faceted = true)
    {
        var half = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var rounded = radius > 0 && roundSegments > 0;
        var inner = half - new Vector3(radius);
        Func<Vector3, Vector3>? map = rounded ? p =>
        {
            var q = Vector3.Clamp(p, -inner, inner);
            var d = p - q;
            return d.LengthSquared() > 0 ? q + Vector3.Normalize(d) * radius : p;
        } : null;
        var b = new MeshBuilder();
        // For each face: normal n, and u, v with v × u = n so the grid faces outwards.
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX), (-Vector3.UnitZ, -Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, u, v) in faces)
        {
            var du = Vector3.Dot(Vector3.Abs(u), half);
            var dv = Vector3.Dot(Vector3.Abs(v), half);
            var us = rounded ? RoundedSteps(du, radius, roundSegments) : [-du, du];
            var vs = rounded ? RoundedSteps(dv, radius, roundSegments) : [-dv, dv];
            b.AddGrid(n * Vector3.Dot(Vector3.Abs(n), half), u, v, us, vs, map);
        }
        return b.Build(rounded ? "RoundedBox" : "Cube", faceted);
    }

    private static float[] Steps(float from, float to, int segments)
    {
        var s = new float[segments + 1];
        for (var i = 0; i <= segments; i++) s[i] = from + (to - from) * i / segments;
        return s;
    }

    private static float[] RoundedSteps(float half, float radius, int segments)
    {
        var inner = half - radius;
        var s = new List<float>();
        for (var i = 0; i <= segments; i++) s.Add(-half + radius * i / segments);
        if (inner > 1e-6f) s.Add(inner);
        for (var i = 1; i <= segments; i++) s.Add(inner + radius * i / segments);
        return [.. s];
    }
}
