/*
 * Checks the box, ray and debug drawing tools against results that can be worked out by hand. The
 * first tests call the box and the ray intersection directly; the later ones start a host, load a
 * scene built in code and step frames, because a behaviour's box depends on its object and debug
 * shapes depend on frames passing. Shapes collect in DebugShapes.Current, which records only after
 * Enabled is set, so each drawing test first shows an empty list and then turns it on or selects
 * an object.
 */
using System.Numerics;
using Engine;
using KiruGames.Tools;

namespace KiruGames.Tests.Tools;

public sealed class GeometryTests
{
    /// <summary>
    /// A unit cube turned 45 degrees about Y. Its half size is 0.5 along its own axes, so its
    /// vertical edges reach about 0.707 along world X and Z.
    /// </summary>
    private static readonly OrientedBoundingBox Turned = new(Rotation.Euler(0, 45, 0), Vector3.Zero, Vector3.One);

    /// <summary>
    /// The point (0.6, 0, 0) is about 0.424 along each of the box's two level axes and so inside,
    /// while (0.6, 0, 0.6) is about 0.849 along one of them and outside. Height is unaffected by
    /// the turn: 0.5 lies on the face and counts as inside, 0.51 does not.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f, 0f, true)]
    [InlineData(0.6f, 0f, 0.6f, false)]
    [InlineData(0f, 0.5f, 0f, true)]
    [InlineData(0f, 0.51f, 0f, false)]
    public void A_turned_box_contains_points_by_its_own_axes(float x, float y, float z, bool inside)
    {
        Assert.Equal(inside, Turned.Contains(new Vector3(x, y, z)));
    }

    [Fact]
    public void The_closest_point_is_the_point_itself_inside_and_on_the_surface_outside()
    {
        var inside = new Vector3(0.1f, 0.2f, -0.1f);
        // A small distance is allowed, because turning the point into the box's axes and back can
        // round it.
        Assert.True(Vector3.Distance(inside, Turned.ClosestPoint(inside)) < 1e-6f);
        var box = new OrientedBoundingBox(Quaternion.Identity, new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        // The box spans 9 to 11 in X and -1 to 1 in Y and Z, so each coordinate is clamped on its
        // own: 20 to 11, 5 to 1, and 0 stays.
        Assert.Equal(new Vector3(11, 1, 0), box.ClosestPoint(new Vector3(20, 5, 0)));
        // In the box's axes this point is about 3.54 along both level axes. Both clamp to 0.5,
        // which is the vertical edge at X = 0.707.
        var onTurned = Turned.ClosestPoint(new Vector3(5, 0, 0));
        // The point is pulled slightly inwards, since rounding could put one on the surface just
        // outside.
        Assert.True(Turned.Contains(onTurned * 0.999f));
        Assert.InRange(onTurned.X, 0.7f, 0.71f);
    }

    [Fact]
    public void A_ray_crosses_a_circle_at_two_parameters_and_a_miss_gives_not_a_number()
    {
        Assert.True(RaySphereIntersection.DetectIntersection(new Ray(new Vector3(-2, 0, 0), Vector3.UnitX), Vector3.Zero, 1, out var t1, out var t2));
        // The ray enters at X = -1 after 1 unit and leaves at X = 1 after 3. The first output is
        // the far crossing and the second the near one.
        Assert.Equal((3f, 1f), (t1, t2));
        Assert.False(RaySphereIntersection.DetectIntersection(new Ray(new Vector3(-2, 5, 0), Vector3.UnitX), Vector3.Zero, 1, out t1, out t2));
        Assert.True(float.IsNaN(t1) && float.IsNaN(t2));
    }

    /// <summary>
    /// Without authored values the box takes its centre and size from the object's position and
    /// scale.
    /// </summary>
    [Fact]
    public void The_box_behaviour_follows_its_object_or_its_authored_values()
    {
        using var host = TestEngine.Start();
        OrientedBoundingBoxBehavior obb = null!;
        host.LoadScene("T", _ =>
        {
            var go = new GameObject("Box");
            go.Transform.Position = new Vector3(1, 2, 3);
            go.Transform.LocalScale = new Vector3(2, 1, 1);
            obb = go.AddComponent<OrientedBoundingBoxBehavior>();
        });
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 1, 1)), (obb.GetOBB().center, obb.GetOBB().size));
        // The null centre leaves the position following the object, while the given rotation and
        // size replace the object's own.
        obb.SetAuthored(new Vector3(0, 90, 0), null, new Vector3(4, 4, 4));
        Assert.Equal(new Vector3(1, 2, 3), obb.GetOBB().center);
        Assert.Equal(new Vector3(4, 4, 4), obb.GetOBB().size);
        // The dot product of two unit quaternions is 1 when they are equal, so this allows for
        // rounding in the rotation.
        Assert.True(Quaternion.Dot(Rotation.Euler(0, 90, 0), obb.GetOBB().orientation) > 0.9999f);
    }

    /// <summary>
    /// Goes through three stages: nothing is kept while the view is off, single-frame shapes vanish
    /// at the next step, and DrawPath's pieces stay until their time runs out.
    /// </summary>
    [Fact]
    public void Debug_shapes_are_recorded_only_while_the_debug_view_shows_and_expire_on_time()
    {
        using var host = TestEngine.Start();
        host.LoadScene("T", _ => new GameObject("Walker").AddComponent<DrawPath>());
        var shapes = DebugShapes.Current;
        GizmosHelper.DrawBounds(new Bounds(Vector3.Zero, Vector3.One));
        host.Step(3);
        Assert.Empty(shapes.Shapes);

        shapes.Enabled = true;
        GizmosHelper.DrawBounds(new Bounds(Vector3.Zero, Vector3.One));
        // A box is drawn as its 12 edges, each a shape of its own.
        Assert.Equal(12, shapes.Shapes.Count);
        Assert.All(shapes.Shapes, s => Assert.Equal(GizmosHelper.Magenta, s.Color));
        GizmosHelper.DrawArc(Vector3.Zero, Vector3.UnitZ, 90, 2);
        // Two radii and eighteen 5-degree pieces.
        Assert.Equal(12 + 20, shapes.Shapes.Count);
        host.Step();
        // Frame-only shapes are gone; the path keeps one red piece per frame.
        Assert.Equal(DebugShapeKind.Line, Assert.Single(shapes.Shapes).Kind);
        host.Step(4);
        // One piece from the step before and four from these steps.
        Assert.Equal(5, shapes.Shapes.Count);
        Assert.All(shapes.Shapes, s => Assert.Equal(Color.Red, s.Color));
        // Runs one second past the keeping time, so the oldest pieces must have gone. At 60 frames
        // a second about KeepSeconds * 60 remain, and the margin of 2 covers the frames at either
        // end.
        host.StepSeconds(DrawPath.KeepSeconds + 1);
        // Pieces older than their time are dropped: about 100 seconds of frames remain.
        Assert.InRange(shapes.Shapes.Count, (int)(DrawPath.KeepSeconds * 60) - 2, (int)(DrawPath.KeepSeconds * 60) + 2);
    }

    [Fact]
    public void The_collider_view_draws_when_selected_or_always_and_stops_with_its_collider()
    {
        using var host = TestEngine.Start();
        GameObject ball = null!;
        host.LoadScene("T", _ =>
        {
            ball = new GameObject("Ball");
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<ColliderVisualiser>();
        });
        var shapes = DebugShapes.Current;
        shapes.Enabled = true;
        host.Step();
        // The view is on but the ball isn't selected, so its collider draws nothing.
        Assert.Empty(shapes.Shapes);
        shapes.Selected = ball;
        host.Step();
        // Exactly one shape after another step shows that the collider is redrawn each frame and
        // doesn't pile up.
        Assert.Equal(GizmosHelper.Magenta, Assert.Single(shapes.Shapes).Color);
        EngineObject.Destroy(ball.GetComponent<SphereCollider>()!);
        host.Step(2);
        Assert.Empty(shapes.Shapes);
    }
}
