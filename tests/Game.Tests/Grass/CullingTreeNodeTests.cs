/*
 * Tests the tree that sorts grass blades into boxes so that whole groups can be skipped when
 * drawing or searching. A tree is built from a box and a depth, filled with FindLeaf, pruned with
 * ClearEmpty and then queried by view planes or by a point with a radius. The first tests fix the
 * shape and order of the children, since lookups and result order depend on them. The later ones
 * fill a random field and compare the queries with a plain scan over all leaves.
 */
namespace Game.Tests.Grass;

public sealed class CullingTreeNodeTests
{
    /// <summary>
    /// Off-centre and with three different sides, so mixed-up axes or a forgotten centre would
    /// show. It spans (-3, 0, -5) to (5, 4, 11).
    /// </summary>
    private static readonly Bounds Box = new(new Vector3(1f, 2f, 3f), new Vector3(8f, 4f, 16f));

    private static List<CullingTreeNode> Leaves(CullingTreeNode node)
    {
        var leaves = new List<CullingTreeNode>();
        node.RetrieveAllLeaves(leaves);
        return leaves;
    }

    /// <summary>
    /// An odd depth splits into eight octants and an even one into four columns, down to depth 1.
    /// So depth 3 gives 8 × 4 × 8 = 256 and depth 4 gives 4 × 8 × 4 × 8 = 1024.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 8)]
    [InlineData(2, 32)]
    [InlineData(3, 256)]
    [InlineData(4, 1024)]
    public void Depth_alternates_columns_and_octants_into_the_expected_number_of_leaves(int depth, int leaves)
        => Assert.Equal(leaves, Leaves(new CullingTreeNode(Box, depth)).Count);

    [Fact]
    public void Octants_come_lower_then_upper_and_columns_in_the_fixed_diagonal_order()
    {
        var root = new CullingTreeNode(Box, 1);
        var c = Box.Center;
        // A child is half as large as its parent, so its centre lies a quarter of the size away.
        // Here that is (2, 1, 4), which puts the first child's centre at (-1, 1, -1).
        var q = Box.Size / 4f;
        // Within each layer the order of x and z is (-,-), (+,+), (-,+), (+,-). Index 0 to 3 is
        // the lower layer, 4 to 7 the upper.
        Vector3[] expected =
        [
            new(c.X - q.X, c.Y - q.Y, c.Z - q.Z), new(c.X + q.X, c.Y - q.Y, c.Z + q.Z), new(c.X - q.X, c.Y - q.Y, c.Z + q.Z), new(c.X + q.X, c.Y - q.Y, c.Z - q.Z),
            new(c.X - q.X, c.Y + q.Y, c.Z - q.Z), new(c.X + q.X, c.Y + q.Y, c.Z + q.Z), new(c.X - q.X, c.Y + q.Y, c.Z + q.Z), new(c.X + q.X, c.Y + q.Y, c.Z - q.Z),
        ];
        Assert.Equal(expected, root.Children.Select(n => n.Bounds.Center));
        Assert.All(root.Children, n => Assert.Equal(Box.Size / 2f, n.Bounds.Size));

        // Depth 2: four full-height columns, each split into eight octants.
        var two = new CullingTreeNode(Box, 2);
        Assert.Equal(4, two.Children.Count);
        Assert.All(two.Children, column =>
        {
            Assert.Equal(new Vector3(Box.Size.X / 2f, Box.Size.Y, Box.Size.Z / 2f), column.Bounds.Size);
            // Columns keep the full height, so their centre stays level with the parent's.
            Assert.Equal(c.Y, column.Bounds.Center.Y);
            Assert.Equal(8, column.Children.Count);
            Assert.All(column.Children, leaf => Assert.True(leaf.IsLeaf));
        });
        // Columns follow the same diagonal order as the lower octants; y is left out as it
        // differs.
        Assert.Equal(expected[..4].Select(e => new Vector2(e.X, e.Z)), two.Children.Select(n => new Vector2(n.Bounds.Center.X, n.Bounds.Center.Z)));
    }

    [Fact]
    public void Flat_grass_at_the_box_centre_height_fills_only_lower_octants_and_prunes_to_at_most_four_leaves()
    {
        var root = new CullingTreeNode(Box, 1);
        var id = 0;
        for (var x = -3.9f; x <= 3.9f; x += 0.7f)
            for (var z = -7.9f; z <= 7.9f; z += 0.9f)
                Assert.True(root.FindLeaf(new Vector3(Box.Center.X + x, Box.Center.Y, Box.Center.Z + z), id++));
        Assert.All(root.Children.Skip(4), upper => Assert.Empty(upper.GrassIDs));
        // False means the root still holds blades somewhere below it, while its empty children
        // have been removed.
        Assert.False(root.ClearEmpty());
        Assert.InRange(Leaves(root).Count, 1, 4);
        Assert.All(Leaves(root), leaf => Assert.True(leaf.Bounds.Center.Y < Box.Center.Y));
        // The number of blades is unchanged, so pruning lost none.
        Assert.Equal(id, Leaves(root).Sum(l => l.GrassIDs.Count));
    }

    [Fact]
    public void Points_on_faces_go_to_the_first_child_and_outside_points_are_refused()
    {
        var root = new CullingTreeNode(Box, 1);
        // On the face shared by the first two columns' x range and on the root's outer faces.
        Assert.True(root.FindLeaf(Box.Center, 0));
        Assert.True(root.FindLeaf(Box.Min, 1));
        Assert.True(root.FindLeaf(Box.Max, 2));
        // Just outside the box, so it is refused. The lists below show that its ID was not stored
        // in the children that took the other points.
        Assert.False(root.FindLeaf(Box.Max + new Vector3(0.01f, 0f, 0f), 3));
        Assert.Equal([0, 1], root.Children[0].GrassIDs);
        // The upper corner belongs to the (+,+) child of the upper layer, index 4 + 1 = 5.
        Assert.Equal([2], root.Children[5].GrassIDs);
    }

    [Fact]
    public void A_tree_without_blades_prunes_to_a_bare_root_that_reports_itself_empty()
    {
        var root = new CullingTreeNode(Box, 3);
        // With no blade anywhere, pruning removes all children and returns true, leaving the root
        // as a leaf.
        Assert.True(root.ClearEmpty());
        Assert.True(root.IsLeaf);
        var ids = new List<int>();
        // The radius of 100 covers the entire box, so an empty result is due to the missing blades
        // and not to distance.
        root.ReturnLeafList(Box.Center, ids, 100f);
        Assert.Empty(ids);
    }

    /// <summary>
    /// Returns a filled and pruned tree together with its points. A blade's ID is its index in the
    /// array, which lets tests look up the position behind an ID. The fixed seed gives the same
    /// field on every run.
    /// </summary>
    private static (CullingTreeNode Tree, Vector3[] Points) RandomField(int count, int depth, int seed)
    {
        var random = new Random(seed);
        var points = new Vector3[count];
        var box = new Bounds(Vector3.Zero, new Vector3(40f, 3f, 40f));
        var tree = new CullingTreeNode(box, depth);
        for (var i = 0; i < count; i++)
        {
            points[i] = new Vector3((float)random.NextDouble() * 40f - 20f, (float)random.NextDouble() * 3f - 1.5f, (float)random.NextDouble() * 40f - 20f);
            Assert.True(tree.FindLeaf(points[i], i));
        }
        tree.ClearEmpty();
        return (tree, points);
    }

    [Theory]
    [InlineData(2, 0f, 0f)]
    [InlineData(3, 35f, 10f)]
    [InlineData(4, -60f, 25f)]
    public void View_volume_query_finds_every_blade_in_view_and_exactly_the_leaves_a_linear_scan_accepts(int depth, float yaw, float pitch)
    {
        // The depth also serves as the seed, so each row has its own field.
        var (tree, points) = RandomField(5_000, depth, depth);
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        // Ten units in front of the box, which begins at z = -20. With a far plane of 45 the
        // unrotated view ends at z = 15, so the back of the field at z = 20 stays out of view.
        var eye = new Vector3(0f, 6f, -30f);
        var view = Matrix4x4.CreateLookAt(eye, eye + Vector3.Transform(Vector3.UnitZ, rotation), Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(1f, 1.5f, 0.3f, 45f);
        var planes = new Plane[6];
        GeometryUtility.CalculateFrustumPlanes(view * projection, planes);
        var boxes = new List<Bounds>();
        var ids = new List<int>();
        tree.RetrieveLeaves(planes, boxes, ids);

        // The plane normals point inwards, so a blade is in view when its signed distance to all
        // six planes is not negative.
        var inView = Enumerable.Range(0, points.Length).Where(i => planes.All(p => Plane.DotCoordinate(p, points[i]) >= 0f)).ToList();
        Assert.NotEmpty(inView);
        // Whole leaves are returned, so extra blades outside the view are allowed; missing ones
        // are not.
        Assert.Empty(inView.Except(ids));
        var scanned = Leaves(tree).Where(l => GeometryUtility.TestPlanesAABB(planes, l.Bounds)).ToList();
        // Compares the order too: the query must visit leaves in the same sequence as
        // RetrieveAllLeaves.
        Assert.Equal(scanned.SelectMany(l => l.GrassIDs), ids);
        Assert.Equal(scanned.Select(l => l.Bounds), boxes);
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void A_view_volume_that_misses_the_root_box_appends_nothing()
    {
        var (tree, _) = RandomField(500, 2, 7);
        // Looks from z = -100 away from the field, so the view volume and the root box do not
        // overlap.
        var view = Matrix4x4.CreateLookAt(new Vector3(0f, 0f, -100f), new Vector3(0f, 0f, -200f), Vector3.UnitY);
        var planes = new Plane[6];
        GeometryUtility.CalculateFrustumPlanes(view * Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 0.3f, 50f), planes);
        var boxes = new List<Bounds>();
        var ids = new List<int>();
        tree.RetrieveLeaves(planes, boxes, ids);
        Assert.Empty(boxes);
        Assert.Empty(ids);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void Neighbourhood_query_is_the_union_of_leaves_whose_grown_box_holds_the_point_and_covers_every_blade_in_reach(float radius)
    {
        var (tree, points) = RandomField(4_000, 4, 11);
        var random = new Random(3);
        for (var q = 0; q < 25; q++)
        {
            // The first query sits exactly on a blade, so a radius of 0 has something to find. The
            // others reach to ±22, slightly beyond the field's ±20, so some may lie outside the
            // box.
            var point = q == 0 ? points[17] : new Vector3((float)random.NextDouble() * 44f - 22f, 0f, (float)random.NextDouble() * 44f - 22f);
            var ids = new List<int>();
            tree.ReturnLeafList(point, ids, radius);
            var inReach = Enumerable.Range(0, points.Length).Where(i => Vector3.Distance(points[i], point) <= radius);
            // The ball around the point fits inside the grown boxes, so no blade within reach may
            // be missing. Blades farther away may be included, as leaves come whole.
            Assert.Empty(inReach.Except(ids));
            // Growing the box by the radius on each side is a looser test than true distance: near
            // a corner it also accepts points somewhat farther away than the radius.
            var grown = Leaves(tree).Where(l =>
            {
                var b = l.Bounds;
                return point.X >= b.Min.X - radius && point.X <= b.Max.X + radius && point.Y >= b.Min.Y - radius && point.Y <= b.Max.Y + radius
                    && point.Z >= b.Min.Z - radius && point.Z <= b.Max.Z + radius;
            });
            Assert.Equal(grown.SelectMany(l => l.GrassIDs), ids);
        }
    }
}
