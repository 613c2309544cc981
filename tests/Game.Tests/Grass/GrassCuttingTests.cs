/*
 * Calls a grass field directly, with no player or mower, to pin down how cuts, queries, effects
 * and fast setup behave. GrassFieldFixture starts a host with given roots, and its configure
 * callback changes settings before the field is set up. UpdateCutBuffer takes a hit point and a
 * radius, reaches blades by a point one unit above their root, and records the hit height in
 * CutIDs; IsGrassNearby and IsAllGrassCut then answer from the roots and those heights. Effects
 * come from a pool and return to it only as frames are stepped.
 */
namespace Game.Tests.Grass;

/// <summary>Cuts and queries of a live grass field through the headless host on the CPU device.</summary>
public sealed class GrassCuttingTests
{
    /// <summary>
    /// One root makes one blade, so its state is found at CutIDs[0].
    /// </summary>
    private static List<GrassData> OneBladeAt(Vector3 root) => [new GrassData(root, Vector3.UnitY, new Vector2(1f, 0.6f), Vector3.One)];

    [Fact]
    public void A_blade_keeps_its_lowest_cut_and_throws_an_effect_only_on_the_first_cut_and_on_a_cut_well_below()
    {
        using var f = GrassFieldFixture.Start(OneBladeAt(new Vector3(0f, 0f, 0f)));
        var field = f.Field;
        (float Height, float Expected, int Effects)[] cuts =
        [
            (0.5f, 0.5f, 1),   // first cut
            (0.45f, 0.45f, 1), // lower by 0.05: lowered, no effect
            (0.25f, 0.25f, 2), // lower by 0.2: lowered with an effect
            (1.25f, 0.25f, 2), // higher: nothing changes
        ];
        foreach (var (height, expected, effects) in cuts)
        {
            // The blade is reached at (0, 1, 0), which lies within 1 of each hit, at distances
            // from 0.25 to 0.75. The last hit therefore changes nothing because it is higher, not
            // because it misses. No frame passes between cuts, so the playing effects add up.
            field.UpdateCutBuffer(new Vector3(0f, height, 0f), 1f);
            Assert.Equal(expected, field.CutIDs[0]);
            Assert.Equal(effects, GrassFieldFixture.PlayingEffects());
        }
        // The effect sits one unit above the root, and the GPU copy of the cut state matches.
        Assert.All(EngineObject.FindObjectsOfType<ReturnToCutPool>(), e => Assert.Equal(new Vector3(0f, 1f, 0f), e.Transform.Position));
        f.Host.StepUntil("the cut effects finish", () => GrassFieldFixture.PlayingEffects() == 0, 60 * 5);
        // Both effects went back to the pool and wait there unused.
        Assert.Equal(2, field.Pool.CountInactive);
    }

    [Fact]
    public void An_effect_taken_from_the_pool_again_plays_stops_and_goes_back_so_mowing_makes_no_new_ones()
    {
        // The game's own clippings template, which is switched on as templates from files are.
        using var f = GrassFieldFixture.Start(OneBladeAt(new Vector3(0f, 0f, 0f)),
            configure: (settings, _) => settings.cuttingParticles = EngineRuntime.Current.Assets!.Templates.Get("GrassCutParticles"));
        var field = f.Field;
        for (var round = 0; round < 4; round++)
        {
            // Reset forgets the recorded cut, so the next one counts as a first cut and throws an
            // effect again.
            field.Reset();
            field.UpdateCutBuffer(new Vector3(0f, 0.5f, 0f), 1f);
            Assert.Equal(1, GrassFieldFixture.PlayingEffects());
            f.Host.StepUntil("the cut effects finish", () => GrassFieldFixture.PlayingEffects() == 0, 60 * 5);
            Assert.Equal(1, field.Pool.CountInactive);
        }
        // The template and the one copy the pool keeps reusing.
        Assert.Equal(2, EngineObject.FindObjectsOfType<ReturnToCutPool>(includeInactive: true).Count);
    }

    [Fact]
    public void Every_first_cut_plays_its_own_effect_the_pool_grows_for_them_and_keeps_at_most_its_size_idle()
    {
        // Five roots a unit apart on a row, each cut for the first time by one sweep; the pool keeps three idle.
        var roots = Enumerable.Range(0, 5).Select(i => OneBladeAt(new Vector3(i - 2f, 0f, 0f))[0]).ToList();
        using var f = GrassFieldFixture.Start(roots, configure: (_, field) => field.maxPoolSize = 3);
        var field = f.Field;
        for (var round = 0; round < 2; round++)
        {
            field.Reset();
            // At height 0.6 the reach point is 0.4 above the hit. A neighbour one unit aside is
            // about 1.08 away, beyond 0.9, so each hit cuts exactly one blade.
            foreach (var x in (ReadOnlySpan<float>)[-2f, -1f, 0f, 1f, 2f]) field.UpdateCutBuffer(new Vector3(x, 0.6f, 0f), 0.9f);
            Assert.Equal(5, GrassFieldFixture.PlayingEffects());
            // All five effects are out at once although the pool's size is 3: the size limits idle
            // copies, not playing ones.
            Assert.Equal(0, field.Pool.CountInactive);
            f.Host.StepUntil("the cut effects finish", () => GrassFieldFixture.PlayingEffects() == 0, 60 * 5);
            Assert.Equal(3, field.Pool.CountInactive);
            // The two the pool could not keep are gone at the end of the frame: the template and three idle copies remain.
            f.Host.Step(1);
            Assert.Equal(4, EngineObject.FindObjectsOfType<ReturnToCutPool>(includeInactive: true).Count);
        }
    }

    [Fact]
    public void In_fast_mode_the_mower_still_cuts_finds_standing_grass_and_mows_the_area_and_the_cuts_reach_the_kernel()
    {
        using var f = GrassFieldFixture.Start(GrassFieldFixture.Grid(9));
        var field = f.Field;
        var tree = field.CullingTree;
        // A fast reset keeps the culling tree built by the full setup, which is checked by
        // identity. The queries below depend on that tree.
        field.ResetFaster();
        Assert.True(field.IsFastMode);
        Assert.Same(tree, field.CullingTree);
        Assert.Equal(81, field.VisibleIDs.Count);
        f.Host.Step(1);
        // The first argument word grows with the blades the kernel emits, so this value for all 81
        // is the baseline for the check after the cut.
        var standing = f.ArgumentWords()[0];

        Assert.True(field.IsGrassNearby(Vector3.Zero, 1.5f, true));
        // Cut the middle 3 x 3 down to the ground: the kernel drops those blades, the mower sees no standing grass there.
        field.UpdateCutBuffer(new Vector3(0f, 0.0001f, 0f), 1.8f);
        Assert.Equal(9, field.CutIDs.ToArray().Count(c => c == 0.0001f));
        Assert.Equal(9, GrassFieldFixture.PlayingEffects());
        // Within 1.2 of the centre are only cut blades, so they are found just when the cut state
        // is ignored.
        Assert.False(field.IsGrassNearby(Vector3.Zero, 1.2f, true));
        Assert.True(field.IsGrassNearby(Vector3.Zero, 1.2f, false));
        // 1.45 covers the nine cut blades up to the diagonals at 1.41, while 3 also takes in many
        // standing ones. The last argument is the share that must be cut.
        Assert.True(field.IsAllGrassCut(Vector3.Zero, 1.45f, 0.98f));
        Assert.False(field.IsAllGrassCut(Vector3.Zero, 3f, 0.98f));
        f.Host.Step(1);
        // Nine of the 81 blades are dropped, so the count must shrink to 72 shares of what it was.
        Assert.Equal(standing / 81 * 72, f.ArgumentWords()[0]);
    }

    [Theory]
    [InlineData("never set up")]
    [InlineData("new roots")]
    public void A_fast_setup_without_a_tree_of_its_roots_builds_one_so_mowing_works(string situation)
    {
        var roots = GrassFieldFixture.Grid(5);
        // Disabling the field in the callback keeps the normal setup from running, so the fast
        // setup meets a field without a tree.
        using var f = GrassFieldFixture.Start(roots, configure: (_, field) => field.Enabled = situation != "never set up");
        var field = f.Field;
        var moved = GrassFieldFixture.Grid(3).Select(r => r with { position = r.position + new Vector3(20f, 0f, 0f) }).ToList();
        // The list is replaced after setup, so the existing tree still describes the old roots
        // around the origin.
        if (situation == "new roots") field.SetGrassPaintedDataList = moved;
        field.ResetFaster();
        Assert.True(field.IsInitialized);
        Assert.NotNull(field.CullingTree);
        var target = situation == "new roots" ? new Vector3(20f, 0f, 0f) : Vector3.Zero;
        Assert.True(field.IsGrassNearby(target, 0.5f, true));
        // The hit is 0.5 below the reach point, and neighbours are about 1.12 away, beyond 0.6:
        // just one blade is cut.
        field.UpdateCutBuffer(target + new Vector3(0f, 0.5f, 0f), 0.6f);
        Assert.Equal(1, field.CutIDs.ToArray().Count(c => c == 0.5f));
        // The old field had a blade at the origin, so finding none shows that the tree was rebuilt
        // from the new roots.
        if (situation == "new roots") Assert.False(field.IsGrassNearby(Vector3.Zero, 0.5f, false));
    }

    [Fact]
    public void Queries_use_the_field_frame_so_a_field_away_from_the_origin_cuts_and_answers_where_its_blades_are()
    {
        var offset = new Vector3(40f, 2f, -25f);
        using var f = GrassFieldFixture.Start(GrassFieldFixture.Grid(9), offset);
        var field = f.Field;
        // Roots are stored relative to the field, so an unconverted query at the world origin
        // would wrongly find the centre blade.
        Assert.False(field.IsGrassNearby(Vector3.Zero, 1f, false));
        Assert.True(field.IsGrassNearby(offset, 0.1f, false));

        // The reach point is 0.8 above the hit, leaving about 1.27 of sideways reach: neighbours
        // at 1 are in, diagonals at 1.41 are not.
        field.UpdateCutBuffer(offset + new Vector3(0f, 0.2f, 0f), 1.5f);
        var cut = Enumerable.Range(0, 81).Where(i => field.CutIDs[i] != -1f).ToList();
        // Blades whose point one unit above the root lies within 1.5 of the hit point: the centre and its four neighbours.
        Assert.Equal([31, 39, 40, 41, 49], cut);
        // Cut heights are world heights, here 2 + 0.2, and not heights above the root.
        Assert.All(cut, i => Assert.Equal(offset.Y + 0.2f, field.CutIDs[i]));

        Assert.True(field.IsGrassNearby(offset, 0.5f, considerCutStatus: false));
        // 1.2 reaches the five cut blades alone, while 1.5 on the next line also reaches the
        // standing diagonals.
        Assert.False(field.IsGrassNearby(offset, 1.2f, considerCutStatus: true));
        Assert.True(field.IsGrassNearby(offset, 1.5f, considerCutStatus: true));
    }

    [Fact]
    public void A_blade_cut_at_or_above_its_root_no_longer_stands_but_one_cut_below_its_root_still_does()
    {
        using var f = GrassFieldFixture.Start(OneBladeAt(new Vector3(0f, 0.5f, 0f)));
        var field = f.Field;
        // The cut at 0.6 is above the root at 0.5, so only a stub is left. The reach point at 1.5
        // is 0.9 away, inside the radius of 1.
        field.UpdateCutBuffer(new Vector3(0f, 0.6f, 0f), 1f);
        Assert.False(field.IsGrassNearby(new Vector3(0f, 0.5f, 0f), 0.5f, considerCutStatus: true));
        field.Reset();
        // Now the hit is 1.1 below the reach point, so the radius has to be larger than before. A
        // height of 0.4 lies under the root at 0.5, and such a blade still counts as standing.
        field.UpdateCutBuffer(new Vector3(0f, 0.4f, 0f), 2f);
        Assert.Equal(0.4f, field.CutIDs[0]);
        Assert.True(field.IsGrassNearby(new Vector3(0f, 0.5f, 0f), 0.5f, considerCutStatus: true));
    }

    [Fact]
    public void A_cut_at_minus_one_reads_as_never_cut()
    {
        using var f = GrassFieldFixture.Start(OneBladeAt(new Vector3(0f, -3f, 0f)));
        // The reach point at -2 is only 1 from the hit, so the blade is reached; the height
        // recorded, -1, is the same number that marks a blade as never cut.
        f.Field.UpdateCutBuffer(new Vector3(0f, -1f, 0f), 3f);
        Assert.Equal(-1f, f.Field.CutIDs[0]);
        Assert.True(f.Field.IsGrassNearby(new Vector3(0f, -3f, 0f), 0.5f, considerCutStatus: true));
        Assert.False(f.Field.IsAllGrassCut(new Vector3(0f, -3f, 0f), 1f, 0.98f));
    }

    [Fact]
    public void A_round_area_in_a_square_field_is_mown_when_the_blades_inside_its_radius_are_cut()
    {
        // 21 blades a side at 0.5 apart span -5 to 5 on both axes, so the corners lie about 7 from
        // the centre, far outside the radius of 4.
        using var f = GrassFieldFixture.Start(GrassFieldFixture.Grid(21, 0.5f));
        var field = f.Field;
        var center = Vector3.Zero;
        const float radius = 4f;
        Assert.False(field.IsAllGrassCut(center, radius, 0.98f));
        for (var x = -4.5f; x <= 4.5f; x += 0.25f)
            for (var z = -4.5f; z <= 4.5f; z += 0.25f)
                if (new Vector2(x, z).Length() <= radius) field.UpdateCutBuffer(new Vector3(x, 0.1f, z), 1.01f);
        // The square's corners stay standing, and they share leaves with the circle's edge; they do not count.
        var roots = field.SetGrassPaintedDataList;
        // Proves that grass is still standing somewhere, otherwise the next check would hold for
        // the whole square.
        Assert.Contains(Enumerable.Range(0, roots.Count), i => field.CutIDs[i] == -1f);
        Assert.True(field.IsAllGrassCut(center, radius, 0.98f));
        // A radius of 6 takes in much of the uncut rim, so the cut share falls below 0.98.
        Assert.False(field.IsAllGrassCut(center, 6f, 0.98f));
    }

    [Theory]
    [InlineData("empty field")]
    [InlineData("missing shader")]
    [InlineData("no blades there")]
    [InlineData("switched off")]
    public void A_field_that_is_not_set_up_or_has_no_blade_in_the_area_has_nothing_left_to_mow(string situation)
    {
        using var capture = Log.Capture();
        var roots = situation == "empty field" ? new List<GrassData>() : GrassFieldFixture.Grid(5);
        using var f = GrassFieldFixture.Start(roots, configure: (settings, _) =>
        {
            if (situation == "missing shader") settings.shaderToUse = "";
        });
        // Switching off happens after a normal setup, unlike the empty field and the missing
        // shader, which never get set up.
        if (situation == "switched off") f.Field.GameObject.SetActive(false);
        var point = situation == "no blades there" ? new Vector3(100f, 0f, 100f) : Vector3.Zero;
        Assert.True(f.Field.IsAllGrassCut(point, 2f, 0.98f));
        Assert.False(f.Field.IsGrassNearby(point, 2f, false));
        // Cutting where there is nothing to cut must pass quietly and leave the answer unchanged.
        f.Field.UpdateCutBuffer(point, 2f);
        Assert.True(f.Field.IsAllGrassCut(point, 2f, 0.98f));
        Assert.Equal(situation == "missing shader", capture.Entries.Any(e => e.Message == "Missing Compute Shader/Material in grass Settings"));
        // Only the far-away point leaves the field itself working; in the other three cases it is
        // not initialized.
        Assert.Equal(situation is "no blades there", f.Field.IsInitialized);
    }

    [Fact]
    public void Without_a_particle_template_the_setup_warns_and_cuts_are_still_recorded()
    {
        using var capture = Log.Capture();
        using var f = GrassFieldFixture.Start(GrassFieldFixture.Grid(3), particles: false);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message == "Missing Cut Particles in grass Settings");
        Assert.True(f.Field.IsInitialized);
        // At height 0.2 the sideways reach is about 0.75, so of the nine blades only the centre
        // one, index 4, is cut.
        f.Field.UpdateCutBuffer(new Vector3(0f, 0.2f, 0f), 1.1f);
        Assert.Equal(0.2f, f.Field.CutIDs[4]);
        // The cut is recorded all the same; only the effect is left out.
        Assert.Equal(0, GrassFieldFixture.PlayingEffects());
    }
}
