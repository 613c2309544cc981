/*
 * Checks the triangles built for a single blade, without a field, a host or a device. Open
 * supplies parameters whose culling planes keep everything, so only the cut height and the
 * interactors change the result. Both tests call Build with the same root and compare the last
 * triangle's C corner, the tip, between calls.
 */
using System.Numerics;

namespace Game.Tests.Grass;

public sealed class GrassBladeGeometryTests
{
    /// <summary>
    /// With an identity matrix the root's local position is also its world position, so the
    /// expected heights and offsets can be read straight from the numbers.
    /// </summary>
    private static GrassBladeParameters Open(Vector4[] interactors, int count) => new()
    {
        SourceCount = 1,
        LocalToWorld = Matrix4x4.Identity,
        // Six planes that keep everything (0·p + 1 ≥ 0).
        Plane0 = Vector4.UnitW, Plane1 = Vector4.UnitW, Plane2 = Vector4.UnitW, Plane3 = Vector4.UnitW, Plane4 = Vector4.UnitW, Plane5 = Vector4.UnitW,
        MinFadeDistance = 40f, MaxFadeDistance = 125f, MinHeight = 0.05f, MaxHeight = 2f, MinWidth = 0.01f, MaxWidth = 1f,
        Segments = 2, BladeCurve = 2f, Interactors = interactors, InteractorCount = count, InteractorStrength = 1f,
    };

    [Fact]
    public void A_blade_has_three_triangles_its_cut_shortens_it_and_a_cut_below_its_root_removes_it()
    {
        var root = new GrassBladeRoot(new Vector3(2f, 0f, 0f), Vector3.UnitY, new Vector2(0.1f, 1f), Vector3.One);
        // Two segments give 2 × 2 − 1 = 3 triangles, so tris[2] is the last one written and the
        // remaining slots stay unused.
        Span<GrassDrawTriangle> tris = stackalloc GrassDrawTriangle[7];
        var p = Open([], 0);
        Assert.Equal(3, GrassBladeGeometry.Build(p, root, 5, -1f, tris));
        var tall = tris[2].C.Position.Y;
        Assert.Equal(3, GrassBladeGeometry.Build(p, root, 5, 0.5f, tris));
        Assert.Equal(0.5f, tris[2].C.Position.Y, 0.001f);
        Assert.True(tall > 0.9f);
        // The cut of -0.5 lies under the root at height 0, so no triangle is left; -1, used above,
        // means uncut instead.
        Assert.Equal(0, GrassBladeGeometry.Build(p, root, 5, -0.5f, tris));
    }

    [Fact]
    public void An_interactor_pushes_the_tip_away_and_one_out_of_reach_changes_nothing()
    {
        var root = new GrassBladeRoot(new Vector3(1f, 0f, 0f), Vector3.UnitY, new Vector2(0.1f, 1f), Vector3.One);
        Span<GrassDrawTriangle> still = stackalloc GrassDrawTriangle[7];
        Span<GrassDrawTriangle> pushed = stackalloc GrassDrawTriangle[7];
        GrassBladeGeometry.Build(Open([], 0), root, 3, -1f, still);
        GrassBladeGeometry.Build(Open([new Vector4(0f, 0f, 0f, 2f)], 1), root, 3, -1f, pushed);
        // The root stands 1 away from an interactor that reaches 2, and at strength 1 the tip
        // moves by 0.5, while the base corner stays put.
        Assert.Equal(0.5f, pushed[2].C.Position.X - still[2].C.Position.X, 0.001f);
        Assert.Equal(still[0].A.Position, pushed[0].A.Position);
        // Now the interactor is 6 away with the same reach of 2.
        GrassBladeGeometry.Build(Open([new Vector4(-5f, 0f, 0f, 2f)], 1), root, 3, -1f, pushed);
        Assert.Equal(still[2].C.Position, pushed[2].C.Position);
    }
}
