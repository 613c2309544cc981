/*
 * Checks raycasts, linecasts and sphere overlaps against one fixed row of boxes, which the
 * constructor builds in a new host for each test case. Expected distances come from box faces, not
 * centres: a unit box at x = 2 is first met at 1.5 from the origin. Most cases pass Ignore so that
 * the trigger "Gate", which stands in front of the row, stays out of the result. Several tests
 * move, resize or disable a box and query again without stepping the host, so the query itself has
 * to see the change.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Physics = Engine.Physics.Physics;

/// <summary>
/// Three unit boxes on the +x axis: "Near" at x = 2 (layer 8), "Mid" at x = 4 (layer 9) and "Far"
/// at x = 6 (layer 0), made far-first so that creation order never decides the nearest hit, plus a
/// trigger "Gate" at x = 1 (layer 0).
/// </summary>
public sealed class QueryTests : IDisposable
{
    private const int NearLayer = 8;
    private const int MidLayer = 9;
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so a test may move or disable boxes
    /// without affecting the next one.
    /// </summary>
    private readonly EngineHost _host = PhysicsScene.Start();

    public QueryTests()
    {
        _host.LoadScene("T", _ =>
        {
            PhysicsScene.Box("Far", new Vector3(6, 0, 0), Vector3.One);
            PhysicsScene.Box("Mid", new Vector3(4, 0, 0), Vector3.One, layer: MidLayer);
            PhysicsScene.Box("Near", new Vector3(2, 0, 0), Vector3.One, layer: NearLayer);
            PhysicsScene.Box("Gate", new Vector3(1, 0, 0), new Vector3(0.2f, 1, 1), trigger: true);
        });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// All 32 bits are set, so no layer is filtered out.
    /// </summary>
    private const int Everything = ~0;
    private const int OnlyMid = 1 << MidLayer;
    /// <summary>
    /// Clears bit 8 alone, which leaves "Mid", "Far" and "Gate" visible and hides "Near".
    /// </summary>
    private const int NotNear = ~(1 << NearLayer);

    /// <summary>
    /// Mask 1 is bit 0, thus layer 0, where "Far" is the one solid box. The two short rays stop 0.1
    /// before a face: 1.4 against Near's 1.5, and 3.4 against Mid's 3.5. Mask 0 selects no layer
    /// and so finds nothing at any length.
    /// </summary>
    [Theory]
    [InlineData(Everything, 100f, "Near", 1.5f)]
    [InlineData(OnlyMid, 100f, "Mid", 3.5f)]
    [InlineData(NotNear, 100f, "Mid", 3.5f)]
    [InlineData(1, 100f, "Far", 5.5f)]
    [InlineData(Everything, 1.4f, null, 0f)]
    [InlineData(OnlyMid, 3.4f, null, 0f)]
    [InlineData(0, 100f, null, 0f)]
    public void Raycast_reports_the_nearest_hit_on_the_masked_layers(int mask, float maxDistance, string? expected, float distance)
    {
        var found = Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, maxDistance, mask, QueryTriggerInteraction.Ignore);
        Assert.Equal(expected is not null, found);
        // On a miss the content of the hit is left unchecked.
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(new Vector3(distance, 0, 0), hit.Point);
        // The normal points out of the face that was struck, back against the ray.
        Assert.Equal(-1f, hit.Normal.X, 4);
    }

    /// <summary>
    /// The gate is 0.2 thick and centred on x = 1, so its face is at 1 − 0.1 = 0.9, ahead of Near's
    /// at 1.5.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, "Gate", 0.9f)]
    [InlineData(QueryTriggerInteraction.Ignore, "Near", 1.5f)]
    public void Raycast_sees_triggers_only_when_asked(QueryTriggerInteraction triggers, string expected, float distance)
    {
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, Everything, triggers));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 4);
    }

    [Theory]
    [InlineData(true, "Gate")]
    [InlineData(false, "Near")]
    public void Queries_that_leave_triggers_to_the_global_setting_follow_it(bool hitTriggers, string expected)
    {
        Physics.QueriesHitTriggers = hitTriggers;
        // The trigger argument is left out here and in the overlap below, which is what makes the
        // global setting decide.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, Everything));
        Assert.Equal(expected, hit.Collider.Name);
        // The sphere spans x = 0.8 to 1.8, so it reaches both the gate (0.9 to 1.1) and Near (1.5
        // to 2.5).
        var touching = Physics.OverlapSphere(new Vector3(1.3f, 0, 0), 0.5f);
        // Names are sorted because the test relies on no particular order from an overlap.
        Assert.Equal(hitTriggers ? ["Gate", "Near"] : ["Near"], touching.Select(c => c.Name).Order());
    }

    /// <summary>
    /// The end point limits the reach: a segment to x = 3 passes through Near but ends before Mid's
    /// face at 3.5, while one to x = 5 reaches it. The segment to 1.49 ends 0.01 short of Near.
    /// </summary>
    [Theory]
    [InlineData(3f, Everything, "Near")]
    [InlineData(3f, OnlyMid, null)]
    [InlineData(5f, OnlyMid, "Mid")]
    [InlineData(1.49f, Everything, null)]
    public void Linecast_honours_the_segment_and_the_mask(float endX, int mask, string? expected)
    {
        var found = Physics.Linecast(Vector3.Zero, new Vector3(endX, 0, 0), out var hit, mask, QueryTriggerInteraction.Ignore);
        Assert.Equal(expected is not null, found);
        if (expected is not null) Assert.Equal(expected, hit.Collider.Name);
    }

    /// <summary>
    /// Coming from x = 10, the first face met is Far's right side at 6.5, so the distance is 10 −
    /// 6.5 = 3.5 and the normal points to +x. Distance is measured from the segment's start, not
    /// from the origin.
    /// </summary>
    [Fact]
    public void Linecast_from_the_far_end_reports_the_hit_nearest_its_start()
    {
        Assert.True(Physics.Linecast(new Vector3(10, 0, 0), Vector3.Zero, out var hit, Everything, QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.Equal(3.5f, hit.Distance, 4);
        Assert.Equal(1f, hit.Normal.X, 4);
    }

    /// <summary>
    /// Far was created before Mid, so the expected order can come from distance alone. The
    /// distances are rounded because the list comparison has no tolerance of its own.
    /// </summary>
    [Fact]
    public void RaycastAll_lists_every_masked_hit_nearest_first()
    {
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, NotNear, QueryTriggerInteraction.Collide);
        Assert.Equal(["Gate", "Mid", "Far"], hits.Select(h => h.Collider.Name));
        Assert.Equal([0.9f, 3.5f, 5.5f], hits.Select(h => MathF.Round(h.Distance, 4)));
    }

    /// <summary>
    /// Three solid boxes lie on this ray but the array holds two. The count is the number written,
    /// not the number met, and Near, the farthest from x = 10, is the one dropped.
    /// </summary>
    [Fact]
    public void A_short_hit_array_gets_the_nearest_hits()
    {
        var hits = new RaycastHit[2];
        var count = Physics.RaycastNonAlloc(new Vector3(10, 0, 0), -Vector3.UnitX, hits, 100f, Everything, QueryTriggerInteraction.Ignore);
        Assert.Equal(2, count);
        Assert.Equal(["Far", "Mid"], hits.Select(h => h.Collider.Name));
    }

    /// <summary>
    /// The ray starts at Near's centre. Near is not reported, neither at distance 0 nor where the
    /// ray leaves it, so the next box along is the answer.
    /// </summary>
    [Fact]
    public void A_ray_that_starts_inside_a_collider_does_not_hit_it()
    {
        Assert.True(Physics.Raycast(new Vector3(2, 0, 0), Vector3.UnitX, out var hit, 100f, Everything, QueryTriggerInteraction.Ignore));
        Assert.Equal("Mid", hit.Collider.Name);
    }

    /// <summary>
    /// The first ray proves the old place is empty and the second that the new one is filled. There
    /// is no step or explicit sync between the move and the queries.
    /// </summary>
    [Fact]
    public void A_static_collider_moved_by_code_is_found_where_it_now_is()
    {
        var near = EngineObject.FindObjectsOfType<BoxCollider>().Single(b => b.Name == "Near");
        near.Transform.Position = new Vector3(2, 10, 0);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, Everything, QueryTriggerInteraction.Ignore));
        Assert.Equal("Mid", hit.Collider.Name);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Vector3.UnitX, out hit, 100f, Everything, QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", hit.Collider.Name);
    }

    /// <summary>
    /// Scale and size multiply. With scale 2 the box is 2 wide and its face is at 2 − 1 = 1; with
    /// size 0.5 as well it is 0.5 × 2 = 1 wide again, so the face returns to 1.5.
    /// </summary>
    [Fact]
    public void A_static_collider_scaled_or_resized_by_code_is_found_at_its_new_size()
    {
        var near = EngineObject.FindObjectsOfType<BoxCollider>().Single(b => b.Name == "Near");
        near.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, Everything, QueryTriggerInteraction.Ignore));
        Assert.Equal(1f, hit.Distance, 4);
        near.size = new Vector3(0.5f, 1, 1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, Everything, QueryTriggerInteraction.Ignore));
        Assert.Equal(1.5f, hit.Distance, 4);
    }

    /// <summary>
    /// Switching off the component is enough; its object stays active, and the ray passes on to
    /// Mid.
    /// </summary>
    [Fact]
    public void A_disabled_collider_is_not_found()
    {
        var near = EngineObject.FindObjectsOfType<BoxCollider>().Single(b => b.Name == "Near");
        near.Enabled = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, Everything, QueryTriggerInteraction.Ignore));
        Assert.Equal("Mid", hit.Collider.Name);
    }

    /// <summary>
    /// The sphere at x = 3 with radius 0.4 spans 2.6 to 3.4 and fits in the gap between Near (ends
    /// at 2.5) and Mid (starts at 3.5). Radius 1.6 spans 1.4 to 4.6 and touches both.
    /// </summary>
    [Theory]
    [InlineData(4f, 0.6f, Everything, new[] { "Mid" })]
    [InlineData(3f, 1.6f, Everything, new[] { "Mid", "Near" })]
    [InlineData(3f, 1.6f, OnlyMid, new[] { "Mid" })]
    [InlineData(3f, 0.4f, Everything, new string[0])]
    public void OverlapSphere_finds_touching_colliders_on_the_masked_layers(float x, float radius, int mask, string[] expected)
    {
        var found = Physics.OverlapSphere(new Vector3(x, 0, 0), radius, mask, QueryTriggerInteraction.Ignore);
        Assert.Equal(expected.Order(), found.Select(c => c.Name).Order());
    }

    /// <summary>
    /// Masks are 32-bit integers and C# takes a shift count modulo 32, so layer 32 would pass for
    /// layer 0 in a mask. The refused value must also leave the old layer in place.
    /// </summary>
    [Fact]
    public void A_layer_outside_0_to_31_is_refused_with_a_clear_error()
    {
        var go = new GameObject("Odd");
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
        Assert.Contains("Layer of 'Odd' must be 0..31", error.Message);
        Assert.Equal(0, go.Layer);
    }

    /// <summary>
    /// A zero direction is an ordinary miss that returns false, whereas a NaN origin throws, so
    /// callers need not normalise or test a direction first.
    /// </summary>
    [Fact]
    public void A_zero_direction_hits_nothing_and_a_bad_origin_is_a_clear_error()
    {
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        var error = Assert.Throws<ArgumentException>(() => Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitX, out _));
        Assert.Contains("not finite", error.Message);
    }
}
