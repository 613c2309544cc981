/*
 * Runs a headless grass field on the CPU device and checks what setup and each frame leave behind:
 * visible root IDs, dispatch size, argument words, queued draws, buffer sizes and uploaded bytes.
 * Scenes come from GrassFieldFixture.Start, whose configure callback runs while the field object
 * is still inactive, so its changes are in place when activation sets the field up. Host.Step then
 * advances frames, and the results are read back afterwards. VerticesPerRoot holds only for the
 * fixture's two blades and two segments, so a test that changes those must work out its own count.
 */
namespace Game.Tests.Grass;

/// <summary>Setup, the per-frame order and teardown of the grass field on the CPU device.</summary>
public sealed class GrassPipelineTests
{
    // Two blades per root, two segments per blade: 3 triangles each, 9 vertices.
    private const uint VerticesPerRoot = 2 * 3 * 3;

    [Fact]
    public void Exactly_two_groups_of_visible_blades_dispatch_three_groups_and_draw_every_blade_once()
    {
        // Two grids of 64 roots give 128, which is exactly two groups of 64.
        using var f = GrassFieldFixture.Start(GrassFieldFixture.Grid(8).Concat(GrassFieldFixture.Grid(8, 0.5f)).ToList(), configure: (s, _) => s.cullingTreeDepth = 0);
        f.Host.Step(1);
        Assert.Equal(128, f.Field.VisibleIDs.Count);
        Assert.Equal(2 * 64, (int)(2 * f.Field.ThreadGroupSize));
        // 128 IDs fill two groups with none left over, yet a third group runs. Its threads must
        // add nothing, so the vertex word checked next stays at 128 * 18 = 2304.
        Assert.Equal(3, f.Field.DispatchSize);
        Assert.Equal([128 * VerticesPerRoot, 1u, 0u, 0u, 0u], f.ArgumentWords());
        Assert.Single(f.Host.Runtime.GetSubsystem<GpuDrawQueue>().Draws);
    }

    [Fact]
    public void When_fewer_leaves_are_in_view_the_spare_threads_draw_no_stale_blades_and_none_in_view_draws_nothing()
    {
        // 576 roots reaching from -11.5 to 11.5 on x and z. The deeper tree splits them into
        // smaller leaves, so that a narrow view can drop part of the field.
        using var f = GrassFieldFixture.Start(GrassFieldFixture.Grid(24), configure: (s, _) => s.cullingTreeDepth = 4);
        f.Camera.Transform.Position = new Vector3(0f, 40f, -30f);
        f.Camera.Transform.LookAt(Vector3.Zero);
        f.Host.Step(1);
        // The count is taken as a number here because the list shrinks once the camera moves.
        var all = f.Field.VisibleIDs.Count;
        Assert.Equal(24 * 24, all);

        // Look at one corner: fewer leaves, and the visible-ID buffer still holds the earlier IDs behind them.
        f.Camera.Transform.Position = new Vector3(-11f, 3f, -11f);
        f.Camera.Transform.LookAt(new Vector3(-14f, 0f, -14f));
        f.Host.Step(1);
        var visible = f.Field.VisibleIDs.Count;
        // The lower bound keeps the checks below from passing on an empty view, and the upper one
        // (288) makes sure that many old IDs could be left over.
        Assert.InRange(visible, 1, all / 2);
        Assert.Equal((uint)visible * VerticesPerRoot, f.ArgumentWords()[0]);
        // The draw buffer's counter counts triangles, not vertices: 18 / 3 = 6 for each visible
        // root. It must agree with the argument word, or stale blades were appended.
        Assert.Equal((uint)visible * VerticesPerRoot / 3, f.Field.DrawBuffer!.GetCounterValue());

        // Level and away from the field: the nearest roots are only half a unit ahead but three
        // units below the camera, so they fall outside the view.
        f.Camera.Transform.LookAt(new Vector3(-11f, 3f, -40f));
        f.Host.Step(1);
        Assert.Empty(f.Field.VisibleIDs);
        Assert.Equal(0, f.Field.DispatchSize);
        Assert.Empty(f.Host.Runtime.GetSubsystem<GpuDrawQueue>().Draws);
    }

    [Fact]
    public void Cuts_made_while_the_field_is_out_of_view_show_when_it_comes_back()
    {
        // 36 roots at -2.5 to 2.5 on both axes, so the first frame draws 36 * 18 = 648 vertices.
        using var f = GrassFieldFixture.Start(GrassFieldFixture.Grid(6), configure: (s, _) => s.cullingTreeDepth = 2);
        f.Host.Step(1);
        Assert.Equal(36u * VerticesPerRoot, f.ArgumentWords()[0]);

        // Only the rotation is saved, because the camera turns on the spot to face away from the
        // field.
        var look = f.Camera.Transform.Rotation;
        f.Camera.Transform.LookAt(f.Camera.Transform.Position + new Vector3(0f, 0f, -10f));
        f.Host.Step(1);
        Assert.Equal(0, f.Field.DispatchSize);
        Assert.Empty(f.Host.Runtime.GetSubsystem<GpuDrawQueue>().Draws);
        // The argument word has to drop to zero even though no kernel ran to write it; otherwise
        // it would keep the 648 of the frame before.
        Assert.Equal(0u, f.ArgumentWords()[0]);

        // Below the roots, around the corner root at (-2.5, 0, -2.5): those blades are gone when seen again.
        f.Field.UpdateCutBuffer(new Vector3(-2.5f, -0.5f, -2.5f), 1.6f);
        // CutIDs holds -1 for an uncut root and the cut height otherwise. By straight distance
        // four roots lie within 1.6 of the cut point: the corner (0.5), its two neighbours (about
        // 1.12) and the diagonal one (1.5). The range below leaves room around that.
        var cut = Enumerable.Range(0, 36).Count(i => f.Field.CutIDs[i] != -1f);
        Assert.InRange(cut, 1, 8);
        f.Host.Step(2);
        Assert.Equal(0, f.Field.DispatchSize);

        f.Camera.Transform.Rotation = look;
        f.Host.Step(1);
        Assert.Single(f.Host.Runtime.GetSubsystem<GpuDrawQueue>().Draws);
        // The cut height of -0.5 is below the roots at 0, so a cut root loses its blades whole and
        // adds no vertices, rather than drawing shorter ones.
        Assert.Equal((uint)(36 - cut) * VerticesPerRoot, f.ArgumentWords()[0]);
    }

    [Fact]
    public void A_still_camera_keeps_the_last_culling_but_a_new_setup_culls_again_at_once()
    {
        using var f = GrassFieldFixture.Start(GrassFieldFixture.Grid(10), configure: (s, _) => s.cullingTreeDepth = 2);
        f.Host.Step(1);
        // ToArray takes a copy, so later changes to the field's own list cannot alter the expected
        // IDs.
        var seen = f.Field.VisibleIDs.ToArray();
        Assert.NotEmpty(seen);
        // The field moves out of view under a still camera: no culling runs, so the list stays.
        f.Field.Transform.Position = new Vector3(0f, 0f, -500f);
        f.Host.Step(2);
        Assert.Equal(seen, f.Field.VisibleIDs);
        // Back in place before the new setup, so that culling from the unmoved camera must find
        // the same IDs again.
        f.Field.Transform.Position = Vector3.Zero;

        f.Field.Reset();
        f.Host.Step(1);
        Assert.Equal(seen, f.Field.VisibleIDs);
        Assert.Equal((uint)seen.Length * VerticesPerRoot, f.ArgumentWords()[0]);
    }

    [Fact]
    public void Re_enabling_frees_every_GPU_buffer_makes_new_ones_and_clears_every_cut()
    {
        using var f = GrassFieldFixture.Start(GrassFieldFixture.Grid(6));
        var field = f.Field;
        field.UpdateCutBuffer(new Vector3(0.5f, 0.2f, 0.5f), 1.2f);
        // Both values must be present: some roots cut at height 0.2 and others untouched. Without
        // a real cut, the check for cleared state further down would prove nothing.
        Assert.Contains(-1f, field.CutIDs.ToArray());
        Assert.Contains(0.2f, field.CutIDs.ToArray());
        // The old objects are held here because the field's properties give new ones after it is
        // switched on again.
        var (draw, args, shader) = (field.DrawBuffer!, field.ArgsBuffer!, field.InstantiatedComputeShader!);

        field.GameObject.SetActive(false);
        Assert.False(draw.IsValid);
        Assert.False(args.IsValid);
        Assert.False(field.IsInitialized);
        // The field's own shader instance goes with its buffers, so using it after the field is
        // switched off throws.
        Assert.Throws<GpuException>(() => shader.Dispatch(0, 1, 1, 1));

        field.GameObject.SetActive(true);
        Assert.True(field.IsInitialized);
        Assert.NotSame(draw, field.DrawBuffer);
        Assert.True(field.DrawBuffer!.IsValid);
        Assert.All(field.CutIDs.ToArray(), c => Assert.Equal(-1f, c));
        f.Host.Step(1);
        Assert.Equal(36 * VerticesPerRoot, f.ArgumentWords()[0]);
    }

    /// <summary>
    /// 300 roots with two blades of three triangles need 1800 triangles, well under the first cap.
    /// With a cap of 500 the buffer takes the cap instead.
    /// </summary>
    [Theory]
    [InlineData(2_500_000, 300 * 2 * 3)]
    [InlineData(500, 500)]
    public void The_triangle_buffer_is_sized_from_the_blade_count_and_capped(int maxBufferSize, int triangles)
    {
        using var f = GrassFieldFixture.Start(GrassFieldFixture.Grid(10).Concat(GrassFieldFixture.Grid(10, 0.5f)).Concat(GrassFieldFixture.Grid(10, 0.25f)).ToList(),
            configure: (_, field) => field.maxBufferSize = maxBufferSize);
        Assert.Equal(triangles, f.Field.TriangleCapacity);
        Assert.Equal(triangles, f.Field.DrawBuffer!.Count);
    }

    [Fact]
    public void Two_fields_sharing_one_settings_record_each_get_their_own_shader_and_material()
    {
        using var f = GrassFieldFixture.Start(GrassFieldFixture.Grid(4));
        var second = new GameObject("Second");
        // Inactive while its roots and settings are assigned, since activation runs the setup that
        // reads them.
        second.SetActive(false);
        var other = second.AddComponent<GrassComputeScript>();
        other.SetGrassPaintedDataList = GrassFieldFixture.Grid(3);
        other.currentPresets = f.Settings;
        second.SetActive(true);
        Assert.True(other.IsInitialized);
        Assert.NotSame(f.Field.InstantiatedComputeShader, other.InstantiatedComputeShader);
        Assert.NotSame(f.Field.InstantiatedMaterial, other.InstantiatedMaterial);
        f.Host.Step(1);
        Assert.Equal(2, f.Host.Runtime.GetSubsystem<GpuDrawQueue>().Draws.Count);
    }

    /// <summary>
    /// The limit lies just above 200,000 roots: at that count the fixture's fade distances of 150
    /// and 200 stay, and one root more brings them down to 40 and 50.
    /// </summary>
    [Theory]
    [InlineData(200_000, 150f, 200f)]
    [InlineData(200_001, 40f, 50f)]
    public void A_fast_setup_of_a_very_large_field_fades_out_early(int blades, float minFade, float maxFade)
    {
        var roots = new List<GrassData>(blades);
        // Rows of 500 roots, 0.2 apart. The integer division i / 500 gives the row, so root 501
        // lands at x 0.2, z 0.2.
        for (var i = 0; i < blades; i++) roots.Add(new GrassData(new Vector3(i % 500 * 0.2f, 0f, i / 500 * 0.2f), Vector3.UnitY, Vector2.One, Vector3.One));
        using var f = GrassFieldFixture.Start(roots, configure: (s, _) => { s.allowedBladesPerVertex = 1; s.allowedSegmentsPerBlade = 1; });
        var tree = f.Field.CullingTree;
        f.Field.ResetFaster();
        Assert.True(f.Field.IsFastMode);
        // The fast setup keeps the existing culling tree instead of building another, and lists
        // every root as visible, whatever the camera sees.
        Assert.Same(tree, f.Field.CullingTree);
        Assert.Equal(blades, f.Field.VisibleIDs.Count);
        var values = f.Field.InstantiatedComputeShader!.Values;
        Assert.True(values.TryGet("_MinFadeDist", out var min));
        Assert.True(values.TryGet("_MaxFadeDist", out var max));
        Assert.Equal((minFade, maxFade), (min.Float, max.Float));
        f.Field.Reset();
        Assert.False(f.Field.IsFastMode);
        Assert.NotNull(f.Field.CullingTree);
    }

    [Fact]
    public void The_density_and_segment_settings_thin_the_blades_of_every_root_from_the_next_frame()
    {
        using var f = GrassFieldFixture.Start(GrassFieldFixture.Grid(5), configure: (s, _) => s.allowedBladesPerVertex = 4);
        try
        {
            // Density halves four blades to two; one segment makes a single triangle per blade; a cap above
            // the settings' two segments keeps their two.
            (float Density, int MaxSegments, int Blades, int Segments)[] steps = [(1f, 4, 4, 2), (0.5f, 4, 2, 2), (0.5f, 1, 2, 1), (0.5f, 3, 2, 2)];
            // Vertices per root are blades * (2 * segments - 1) * 3. The first step gives 4 * 3 *
            // 3 = 36, or 900 for 25 roots; the third gives 2 * 1 * 3 = 6, or 150.
            foreach (var (density, maxSegments, blades, segments) in steps)
            {
                GrassComputeScript.Density = density;
                GrassComputeScript.MaxSegments = maxSegments;
                f.Host.Step(1);
                Assert.Equal((blades, segments), (f.Field.BladesPerVertex, f.Field.SegmentsPerBlade));
                Assert.Equal(25u * (uint)(blades * (2 * segments - 1) * 3), f.ArgumentWords()[0]);
            }

            // A new setup starts on the caps in force.
            GrassComputeScript.MaxSegments = 1;
            f.Field.Reset();
            f.Host.Step(1);
            // Density is still 0.5 from the last step, hence two blades, now with one segment
            // each.
            Assert.Equal(25u * 2 * 1 * 3, f.ArgumentWords()[0]);
        }
        finally
        {
            // Both caps are static, so they outlive this field and would thin the grass of later
            // tests if a failed check skipped the reset.
            GrassComputeScript.Density = 1f;
            GrassComputeScript.MaxSegments = GrassBladeParameters.MaxSegmentsPerBlade;
        }
    }

    [Fact]
    public void A_mowing_frame_sends_only_the_changed_stretch_of_the_cut_state()
    {
        using var f = GrassFieldFixture.Start(GrassFieldFixture.Grid(40, 0.5f));
        var field = f.Field;
        var afterSetup = field.CutBytesUploaded;
        // Setup sends the whole cut state: 1600 values of 4 bytes.
        Assert.Equal(1600 * 4, afterSetup);
        field.UpdateCutBuffer(new Vector3(3f, 0.1f, 3f), 1.05f);
        var changed = Enumerable.Range(0, 1600).Where(i => field.CutIDs[i] != -1f).ToList();
        Assert.NotEmpty(changed);
        // Runs of changed IDs, with gaps of up to 16 unchanged blades sent along.
        var sent = 0;
        // Rebuilds the expected uploads from the ascending IDs; a run closes at the last ID or
        // before a step of more than 16. IDs 5, 6, 20 and 60 would give the runs 5 to 20 (16
        // values) and 60 alone (1), so 17 values or 68 bytes.
        for (int k = 0, start = changed[0]; k < changed.Count; k++)
            if (k == changed.Count - 1 || changed[k + 1] - changed[k] > 16)
            {
                sent += changed[k] - start + 1;
                if (k + 1 < changed.Count) start = changed[k + 1];
            }
        Assert.Equal(sent * 4, field.CutBytesUploaded - afterSetup);
        Assert.True(sent < 1600 / 4);
        var before = field.CutBytesUploaded;
        // The same cut again changes no value, so not a byte may be sent.
        field.UpdateCutBuffer(new Vector3(3f, 0.1f, 3f), 1.05f);
        Assert.Equal(before, field.CutBytesUploaded);
    }
}
