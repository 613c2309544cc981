/*
 * Checks the built-in primitive meshes by geometry alone: closed surfaces, winding, normals,
 * bounds, and the coarser mesh offered as LowDetail. The main test runs over the cases from Kinds,
 * welds vertices by position and then reasons about the edges and the enclosed volume, with
 * IsOpenSurface picking out the shapes that have a border. A last test covers the index checks of
 * Mesh itself.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class PrimitiveTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added primitive type is tested in both its faceted
    /// and smooth form without a change here.
    /// </summary>
    public static TheoryData<PrimitiveType, bool> Kinds()
    {
        var data = new TheoryData<PrimitiveType, bool>();
        foreach (var type in Enum.GetValues<PrimitiveType>())
        {
            data.Add(type, true);
            data.Add(type, false);
        }
        return data;
    }

    /// <summary>
    /// These two are flat sheets whose border edges belong to a single triangle, so the hole and
    /// volume checks cannot apply to them.
    /// </summary>
    private static bool IsOpenSurface(PrimitiveType type) => type is PrimitiveType.Plane or PrimitiveType.Quad;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void PrimitivesAreClosedAndWoundOutwards(PrimitiveType type, bool faceted)
    {
        var mesh = Primitives.Create(type, faceted);
        // Six indices are two triangles, the least that a quad needs.
        Assert.True(mesh.Triangles.Length >= 6);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);

        // Weld by position so seams and faceted copies count as one corner.
        var ids = new Dictionary<(int, int, int), int>();
        // Rounds to a grid of 0.0001 units, so 0.5 becomes 5000 and tiny float differences vanish.
        // A new position gets the count before it is added, which numbers the corners 0, 1, 2 and
        // so on.
        int Id(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out var id)) ids[key] = id = ids.Count;
            return id;
        }
        var directed = new Dictionary<(int, int), int>();
        var t = mesh.Triangles;
        var v = mesh.Vertices;
        var volume = 0.0;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // The cross product points to the side the winding faces and its length is twice the
            // area, so a length near zero means a collapsed triangle.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-9f, $"{type}: triangle {i / 3} is degenerate");
            for (var k = 0; k < 3; k++)
            {
                var n = mesh.Normals[t[i + k]];
                Assert.True(MathF.Abs(n.Length() - 1f) < 1e-3f);
                // Smooth normals are blended across faces, so only faceted meshes must agree with
                // each single triangle.
                Assert.True(Vector3.Dot(n, face) > 0 || !faceted, $"{type}: a faceted normal disagrees with the winding");
            }
            // Signed volume of the tetrahedron between the origin and this triangle. Over a closed
            // mesh the parts outside the shape cancel, leaving a positive sum when the faces point
            // outwards.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            int ia = Id(a), ib = Id(b), ic = Id(c);
            // Two neighbours with the same winding cross their shared edge in opposite directions,
            // so meeting (3, 7) twice means that one triangle is flipped.
            foreach (var edge in new[] { (ia, ib), (ib, ic), (ic, ia) })
            {
                directed.TryGetValue(edge, out var count);
                directed[edge] = count + 1;
                Assert.True(count == 0, $"{type}: edge {edge} is used twice in the same direction (inconsistent winding)");
            }
        }
        if (IsOpenSurface(type))
        {
            var up = type == PrimitiveType.Plane ? Vector3.UnitY : -Vector3.UnitZ;
            Assert.All(mesh.Normals, n => Assert.True(Vector3.Dot(n, up) > 0.99f));
            return;
        }
        // In a closed mesh the edge (a, b) of one triangle is matched by (b, a) of its neighbour.
        foreach (var (a, b) in directed.Keys)
            Assert.True(directed.ContainsKey((b, a)), $"{type}: edge ({a}, {b}) has no neighbour (a hole)");
        Assert.True(volume > 0, $"{type}: faces point inwards (volume {volume})");
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1, 1, 1)]
    [InlineData(PrimitiveType.Sphere, 1, 1, 1)]
    [InlineData(PrimitiveType.Capsule, 1, 2, 1)]
    [InlineData(PrimitiveType.Cylinder, 1, 2, 1)]
    [InlineData(PrimitiveType.Plane, 10, 0, 10)]
    [InlineData(PrimitiveType.Quad, 1, 1, 0)]
    [InlineData(PrimitiveType.RoundedBox, 1, 1, 1)]
    public void PrimitivesHaveTheirUsualSize(PrimitiveType type, float x, float y, float z)
    {
        var size = Primitives.Get(type).Bounds.Size;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), size) < 0.02f, $"{type}: size {size}");
        Assert.True(Primitives.Get(type).Bounds.Center.Length() < 1e-4f);
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Torus)]
    [InlineData(PrimitiveType.RoundedBox)]
    public void RoundPrimitivesHaveACoarserStandInOfTheSameSize(PrimitiveType type)
    {
        var full = Primitives.Get(type);
        var coarse = full.LowDetail;
        Assert.NotNull(coarse);
        // Compares without division: the coarse mesh may have at most three quarters of the full
        // triangle count, for example 300 of 400.
        Assert.True(coarse.Triangles.Length * 4 <= full.Triangles.Length * 3, $"{type}: {coarse.Triangles.Length / 3} of {full.Triangles.Length / 3} triangles");
        Assert.True(Vector3.Distance(full.Bounds.Size, coarse.Bounds.Size) < 0.06f, $"{type}: {coarse.Bounds.Size} against {full.Bounds.Size}");
        // The same instance must come back on a second request, so the coarse mesh is not rebuilt
        // per call.
        Assert.Same(coarse, Primitives.Get(type).LowDetail);
        Assert.Null(Primitives.Get(PrimitiveType.Cube).LowDetail);
    }

    [Fact]
    public void MeshRejectsIndicesOutsideItsVertices()
    {
        // The vertices come first because indices are checked against them: with three vertices, 3
        // is out of range, and two indices do not make a triangle. A refused assignment leaves
        // Triangles empty.
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        Assert.Empty(mesh.Triangles);
    }
}
