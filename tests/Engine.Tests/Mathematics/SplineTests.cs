/*
 * Checks splines through control points: evaluation by fraction of length, and projection of a
 * point onto the nearest place on the curve. Straight lines and single points have exact answers;
 * curved ones are compared with a dense walk of evaluated points or by a round trip between the
 * two operations. The last test repeats the projection through a SplineComputer, whose points are
 * local to its object.
 */
using System.Numerics;

namespace Engine.Tests.Mathematics;

public class SplineTests
{
    /// <summary>
    /// Ten units long, so a hit at x gives the fraction x / 10, such as 7.5 to 0.75.
    /// </summary>
    private static readonly Vector3[] Straight = [new(0, 0, 0), new(5, 0, 0), new(10, 0, 0)];

    [Theory]
    [InlineData(3f, 2f, 0f, 3f, 0.3f)]     // above the line: straight down onto it
    [InlineData(-4f, 1f, 0f, 0f, 0f)]      // before the start: the first point
    [InlineData(14f, -2f, 3f, 10f, 1f)]    // past the end: the last point
    [InlineData(7.5f, 0f, -6f, 7.5f, 0.75f)]
    public void A_straight_spline_projects_points_onto_its_nearest_point_with_the_fraction_of_its_length(float x, float y, float z, float px, float percent)
    {
        var spline = new Spline(Straight);
        var sample = spline.Project(new Vector3(x, y, z));
        Assert.Equal(px, sample.Position.X, 3);
        Assert.Equal(0f, sample.Position.Y, 3);
        Assert.Equal(percent, sample.Percent, 3);
        // The direction stays along +x even when the query is clamped to an end.
        Assert.Equal(1f, sample.Forward.X, 3);
        Assert.Equal(10f, spline.Length, 3);
    }

    [Fact]
    public void A_closed_ring_through_four_points_is_near_a_circle_and_evaluates_by_length()
    {
        // Closing adds a fourth span from the last point back to the first, so fractions 0 and 1
        // meet at (5, 0, 0).
        var ring = new Spline([new(5, 0, 0), new(0, 0, 5), new(-5, 0, 0), new(0, 0, -5)], closed: true, samplesPerSpan: 32);
        // Catmull–Rom through four points runs a little inside the circle.
        Assert.InRange(ring.Length, 2 * MathF.PI * 5 * 0.9f, 2 * MathF.PI * 5 * 1.01f);
        // Quarter steps of the length land near the control points, in order.
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), ring.EvaluatePosition(0f)) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), ring.EvaluatePosition(0.25f)) < 0.05f, ring.EvaluatePosition(0.25f).ToString());
        Assert.True(Vector3.Distance(new Vector3(-5, 0, 0), ring.EvaluatePosition(0.5f)) < 0.05f);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), ring.EvaluatePosition(1f)) < 1e-3f);
        // The projection is the nearest of a dense walk along the ring.
        var query = new Vector3(20, 3, 20);
        var p = ring.Project(query);
        // The walk takes 2000 steps over about 30 units, a gap near 0.015, fine enough for the
        // two-decimal comparison.
        var nearest = Enumerable.Range(0, 2001).Select(i => Vector3.Distance(query, ring.EvaluatePosition(i / 2000f))).Min();
        Assert.Equal(nearest, Vector3.Distance(query, p.Position), 2);
        // The query points midway between the first two control points, so its fraction is half of
        // a quarter, 0.125.
        Assert.Equal(0.125f, p.Percent, 2);
    }

    [Fact]
    public void Evaluating_and_projecting_agree_along_a_curved_spline()
    {
        var spline = new Spline([new(0, 0, 0), new(3, 0, 4), new(8, 2, 4), new(12, 0, -1)]);
        foreach (var percent in new[] { 0f, 0.1f, 0.33f, 0.5f, 0.77f, 1f })
        {
            var at = spline.Evaluate(percent);
            var back = spline.Project(at.Position);
            Assert.True(Vector3.Distance(at.Position, back.Position) < 1e-3f);
            // Getting the fraction back, and not only the position, shows that both operations
            // measure by the same length.
            Assert.Equal(percent, back.Percent, 3);
        }
    }

    [Fact]
    public void Projections_anywhere_around_a_winding_spline_find_the_nearest_point_of_a_dense_walk()
    {
        var spline = new Spline([new(-30, 2, 0), new(-15, 4, 12), new(0, 2, -6), new(15, 5, 10), new(30, 2, 0), new(20, 0, -15)]);
        var walk = Enumerable.Range(0, 6001).Select(i => spline.EvaluatePosition(i / 6000f)).ToArray();
        // The fixed seed repeats the same queries, which keeps a failure reproducible.
        var random = new Random(7);
        for (var k = 0; k < 150; k++)
        {
            var query = new Vector3(random.NextSingle() * 80f - 40f, random.NextSingle() * 20f - 8f, random.NextSingle() * 50f - 25f);
            var nearest = walk.Min(p => Vector3.Distance(query, p));
            var found = Vector3.Distance(query, spline.Project(query).Position);
            // The projection may not be farther than the walk's best point beyond rounding. It may
            // be slightly nearer, because the true nearest point can fall between two walk points,
            // which lie roughly 0.02 apart.
            Assert.True(found <= nearest + 1e-3f && found >= nearest - 0.02f, $"{query}: {found} vs {nearest}");
        }
    }

    [Fact]
    public void A_single_point_answers_itself_and_no_points_are_refused()
    {
        var dot = new Spline([new Vector3(1, 2, 3)]);
        Assert.Equal(new Vector3(1, 2, 3), dot.Project(new Vector3(9, 9, 9)).Position);
        Assert.Equal(new Vector3(1, 2, 3), dot.EvaluatePosition(0.5f));
        // Zero length must not upset evaluation: the fraction 0.5 above still gives the point
        // itself.
        Assert.Equal(0f, dot.Length);
        Assert.Throws<ArgumentException>(() => new Spline(ReadOnlySpan<Vector3>.Empty));
    }

    [Fact]
    public void A_spline_component_answers_in_world_space_and_follows_its_object()
    {
        using var host = TestEngine.Start();
        SplineComputer spline = null!;
        host.LoadScene("S", _ =>
        {
            var go = new GameObject("Path");
            spline = go.AddComponent<SplineComputer>();
            spline.SetPoints(Straight);
        });
        // The object still sits at the origin unrotated, so world and local space agree here.
        Assert.Equal(3f, spline.Project(new Vector3(3, 5, 0)).Position.X, 3);
        spline.Transform.Position = new Vector3(0, 0, 10);
        // Turning by -90 about y lays the local +x axis along world +z. The line now runs from z =
        // 10 to z = 20, so z = 14 is 4 of 10 units along it, a fraction of 0.4.
        spline.Transform.Rotation = Rotation.Euler(0, -90, 0);
        var p = spline.Project(new Vector3(0, 0, 14));
        Assert.True(Vector3.Distance(new Vector3(0, 0, 14), p.Position) < 1e-3f, p.Position.ToString());
        Assert.Equal(0.4f, p.Percent, 3);
    }
}
