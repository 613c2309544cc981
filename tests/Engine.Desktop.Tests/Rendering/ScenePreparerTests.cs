/*
 * Checks how a scene is turned into draw lists, without a window: culling, choice of mesh,
 * instance data, shadow casters and the reuse of a shadow map. A headless EngineHost builds each
 * scene and steps once, then a ScenePreparer collects from its RenderWorld. Its Opaque and Casters
 * items hold indices into the preparer's renderer list, which the tests map back to meshes or
 * renderers. Shadow tests go through ShadowScene, whose ShadowFit must be begun before each
 * collection. Results describe the latest Collect only, so each change to a scene is followed by
 * another one.
 */
using System.Numerics;

namespace Engine.Desktop.Tests.Rendering;

public sealed class ScenePreparerTests
{
    [Fact]
    public void The_culling_volume_agrees_with_the_plane_test_on_what_is_outside()
    {
        // View comes before projection because System.Numerics multiplies row vectors from the
        // left.
        var viewProjection = Matrix4x4.CreateLookAt(new Vector3(3, 5, -12), Vector3.Zero, Vector3.UnitY)
                             * Matrix4x4.CreatePerspectiveFieldOfView(0.9f, 1.6f, 0.3f, 60f);
        var volume = new CullingVolume();
        volume.Set(viewProjection);
        var planes = new Plane[6];
        GeometryUtility.CalculateFrustumPlanes(viewProjection, planes);
        // A fixed seed gives the same boxes on every run, so a disagreement can be reproduced.
        var random = new Random(7);
        var outside = 0;
        for (var i = 0; i < 5000; i++)
        {
            // Centres range over -80 to 80 on each axis while the far plane is 60 away, which puts
            // boxes on every side of the view as well as in it.
            var centre = new Vector3(random.NextSingle() * 160 - 80, random.NextSingle() * 160 - 80, random.NextSingle() * 160 - 80);
            var size = new Vector3(random.NextSingle() * 20, random.NextSingle() * 20, random.NextSingle() * 20);
            var bounds = new Bounds(centre, size);
            var expected = GeometryUtility.Classify(planes, bounds) == VolumeTest.Outside;
            // Only the outside answer is compared; boxes wholly inside and boxes cut by a plane
            // count alike.
            Assert.Equal(expected, volume.IsOutside(bounds));
            if (expected) outside++;
        }
        // Guards against an empty agreement: at least 1000 boxes must be outside and at least 100
        // of the 5000 must not be, so neither answer can be given throughout.
        Assert.InRange(outside, 1000, 4900);
    }

    [Fact]
    public void Low_detail_draws_the_coarser_stand_in_of_round_primitives_and_full_detail_the_mesh_itself()
    {
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false });
        // Assigned inside the scene callback and used after loading, hence the null-forgiving
        // marks further down.
        Camera? camera = null;
        host.LoadScene("Detail", _ =>
        {
            var cam = new GameObject("Main");
            cam.Transform.Position = new Vector3(0, 0, -10);
            camera = cam.AddComponent<Camera>();
            var ball = new GameObject("Ball");
            ball.AddComponent<MeshFilter>().Primitive = PrimitiveType.Sphere;
            ball.AddComponent<MeshRenderer>();
            var box = new GameObject("Box");
            box.Transform.Position = new Vector3(2, 0, 0);
            box.AddComponent<MeshFilter>().Primitive = PrimitiveType.Cube;
            box.AddComponent<MeshRenderer>();
        });
        host.Step();
        var world = host.Runtime.GetSubsystem<RenderWorld>();
        var sphere = Primitives.Get(PrimitiveType.Sphere);
        var cube = Primitives.Get(PrimitiveType.Cube);
        // The two cases the test rests on: a sphere has a coarser mesh to swap in, while a cube
        // has none and must be drawn as itself even at low detail.
        Assert.NotNull(sphere.LowDetail);
        Assert.Null(cube.LowDetail);
        var preparer = new ScenePreparer();
        // Collects again at the given detail and returns the meshes in order of Id, so the
        // comparison does not depend on how the draw list is sorted.
        Mesh[] Drawn(bool low)
        {
            // The null stands where a shadow fit would go, so this collection is for the camera
            // alone.
            preparer.Collect(world, camera!, camera!.ViewProjectionMatrix, null, low);
            return [.. Enumerable.Range(0, preparer.Opaque.Count).Select(i => preparer.MeshOf(preparer.Opaque.Items[i].RendererIndex)).OrderBy(m => m.Id)];
        }
        Assert.Equal(new[] { cube, sphere.LowDetail! }.OrderBy(m => m.Id), Drawn(low: true));
        Assert.Equal(new[] { cube, sphere }.OrderBy(m => m.Id), Drawn(low: false));
    }

    [Fact]
    public void Moved_recoloured_and_switched_off_renderers_are_prepared_from_their_new_state()
    {
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false });
        var cubes = new List<MeshRenderer>();
        Camera? camera = null;
        host.LoadScene("Prepare", _ =>
        {
            var cam = new GameObject("Main");
            cam.Transform.Position = new Vector3(0, 0, -10);
            camera = cam.AddComponent<Camera>();
            for (var i = 0; i < 3; i++)
            {
                var go = new GameObject("Cube" + i);
                go.Transform.Position = new Vector3(i - 1, 0, 0);
                go.AddComponent<MeshFilter>();
                var r = go.AddComponent<MeshRenderer>();
                r.SharedMaterial = MaterialLibrary.Lit(Color.Red);
                cubes.Add(r);
            }
        });
        host.Step();
        var world = host.Runtime.GetSubsystem<RenderWorld>();
        var preparer = new ScenePreparer();
        // More room than needed: the scene never has more than three cubes.
        var instances = new InstanceData[16];
        // Collects afresh and returns the instance written for one renderer. Instance i belongs to
        // opaque item i, so the item's RendererIndex tells whose data it is. A renderer that was
        // culled or switched off is not found, and the helper throws rather than returning stale
        // data.
        InstanceData Prepared(MeshRenderer r)
        {
            preparer.Collect(world, camera!, camera!.ViewProjectionMatrix, null);
            preparer.WriteInstances(instances);
            for (var i = 0; i < preparer.Opaque.Count; i++)
                if (preparer.Renderers[preparer.Opaque.Items[i].RendererIndex] == r) return instances[i];
            throw new Xunit.Sdk.XunitException($"{r.Name} was not prepared");
        }

        // The W of the first three columns carries the world position; cube 0 was placed at x = 0
        // - 1 = -1.
        Assert.Equal(-1f, Prepared(cubes[0]).Column0.W);
        cubes[0].Transform.Position = new Vector3(0.5f, 2, 0);
        var moved = Prepared(cubes[0]);
        Assert.Equal(new Vector2(0.5f, 2), new Vector2(moved.Column0.W, moved.Column1.W));

        // A parent moving moves the child's instance too.
        cubes[1].Transform.SetParent(cubes[2].Transform);
        // Prepared once after the change of parent, so that the parent's move is the only change
        // left for the next call to notice.
        Prepared(cubes[1]);
        cubes[2].Transform.Position += new Vector3(0, 3, 0);
        // The child itself was not touched: its y goes from 0 to 3 only because its parent rose by
        // 3.
        Assert.Equal(3f, Prepared(cubes[1]).Column1.W, 3);

        cubes[2].Material.Color = Color.Blue;
        Assert.Equal(Color.Blue.ToVector4(), Prepared(cubes[2]).Color);
        cubes[2].ReceiveShadows = false;
        // Flags.X is 0 for a renderer that takes no shadows.
        Assert.Equal(0f, Prepared(cubes[2]).Flags.X);

        cubes[0].Enabled = false;
        preparer.Collect(world, camera!, camera!.ViewProjectionMatrix, null);
        Assert.Equal(2, preparer.Opaque.Count);
        // The last renderer took the switched-off one's place in the world's list; it keeps its own placement and colour.
        var last = Prepared(cubes[2]);
        // Cube 2 started at x = 2 - 1 = 1 and was raised by 3, so a mix-up with the removed cube's
        // data at 0.5, 2 would show.
        Assert.Equal(new Vector2(1, 3), new Vector2(last.Column0.W, last.Column1.W));
        Assert.Equal(Color.Blue.ToVector4(), last.Color);
    }

    /// <summary>A camera looking down at a row of cubes along x, a sun straight above; the fit begun as the renderer begins it.</summary>
    private sealed class ShadowScene : IDisposable
    {
        public readonly EngineHost Host = new(new EngineHostOptions { InMemoryStore = true, LogToConsole = false });
        public readonly List<MeshRenderer> Cubes = [];
        /// <summary>
        /// Filled in by the scene callback, which the constructor runs through LoadScene.
        /// </summary>
        public Camera Camera = null!;
        public readonly ScenePreparer Preparer = new();
        public readonly ShadowFit Fit = new();

        /// <summary>
        /// Makes one cube for each position, in order, so Cubes[i] is the cube at positions[i].
        /// </summary>
        public ShadowScene(params Vector3[] positions)
        {
            Host.LoadScene("Shadows", _ =>
            {
                var cam = new GameObject("Main");
                cam.Transform.Position = new Vector3(0, 20, 0);
                // A pitch of 90 degrees turns the camera from looking along +z to looking straight
                // down.
                cam.Transform.EulerAngles = new Vector3(90, 0, 0);
                Camera = cam.AddComponent<Camera>();
                Camera.FieldOfView = 30;
                foreach (var p in positions)
                {
                    var go = new GameObject("Cube");
                    go.Transform.Position = p;
                    go.AddComponent<MeshFilter>();
                    Cubes.Add(go.AddComponent<MeshRenderer>());
                }
            });
            Host.Step();
        }

        public RenderWorld World => Host.Runtime.GetSubsystem<RenderWorld>();

        public void Collect()
        {
            // Begin sets the light direction, the centre and radius of the shadowed region and the
            // map size, and has to come before Collect, which gets the same fit. The centre lies
            // 45 units ahead of the camera: from y = 20 looking down, that is y = -25.
            Fit.Begin(-Vector3.UnitY, Camera.Transform.Position + Camera.Transform.Forward * 45, 60, 1024);
            Preparer.Collect(World, Camera, Camera.ViewProjectionMatrix, Fit);
        }

        /// <summary>
        /// The casting renderers in list order. Draws made by the GPU are not among them; the
        /// preparer lists those in ProceduralCasters.
        /// </summary>
        public MeshRenderer[] Casters() => [.. Enumerable.Range(0, Preparer.Casters.Count).Select(i => Preparer.Renderers[Preparer.Casters.Items[i].RendererIndex])];

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_light_view_covers_the_receivers_seen_and_keeps_only_casters_that_can_shadow_them()
    {
        // 0, 1, 4: seen (4 lower down); 2: far off to the side, neither seen nor shadowing; 3: above the camera, so out of view, yet it shades cube 0.
        using var scene = new ShadowScene(new(0, 0, 0), new(3, 0, 0), new(60, 0, 0), new(0, 25, 0), new(3, -10, 0));
        scene.Collect();
        Assert.True(scene.Preparer.ShadowsVisible);
        var seen = Enumerable.Range(0, scene.Preparer.Opaque.Count).Select(i => scene.Preparer.Renderers[scene.Preparer.Opaque.Items[i].RendererIndex]).ToHashSet();
        // Compared as sets, since the order of the draw list is not what is tested.
        Assert.Equal(new[] { scene.Cubes[0], scene.Cubes[1], scene.Cubes[4] }.ToHashSet(), seen);
        var casters = scene.Casters();
        Assert.Contains(scene.Cubes[0], casters);
        // Cube 3 is at y = 25, above the camera at y = 20, and straight over cube 0 along the
        // light. Culling casters by the camera's view would lose its shadow.
        Assert.Contains(scene.Cubes[3], casters);
        Assert.DoesNotContain(scene.Cubes[2], casters);

        // Every receiver's corners land inside the map, depth included.
        foreach (var receiver in new[] { scene.Cubes[0], scene.Cubes[1], scene.Cubes[4] })
        {
            var b = receiver.Bounds;
            for (var k = 0; k < 8; k++)
            {
                // Each term is -1 or 1, taken from one bit of k. For k = 5 they are 1, -1 and (2 &
                // 2) - 1 = 1, which is the corner at max x, min y, max z.
                var corner = b.Center + b.Extents * new Vector3((k & 1) * 2 - 1, (k & 2) - 1, (k >> 1 & 2) - 1);
                var p = Vector4.Transform(new Vector4(corner, 1), scene.Fit.ViewProjection);
                // X, Y and Z are compared without dividing by W, which relies on the light's
                // projection leaving W at 1.
                Assert.InRange(p.X, -1f, 1f);
                Assert.InRange(p.Y, -1f, 1f);
                Assert.InRange(p.Z, -1f, 1f);
            }
        }
        // Tighter than the whole region: a 60-unit radius over 1024 texels would give 0.117 per texel.
        Assert.True(scene.Fit.TexelWorldSize < 0.05f, $"texel {scene.Fit.TexelWorldSize}");
    }

    [Fact]
    public void Casters_wholly_beneath_every_receiver_are_left_out_and_nothing_seen_means_no_shadows()
    {
        using var scene = new ShadowScene(new(0, 0, 0), new(0, -30, 0));
        // Without this the lower cube would be a receiver itself, and so could not be beneath
        // every receiver.
        scene.Cubes[1].ReceiveShadows = false;
        scene.Collect();
        Assert.True(scene.Preparer.ShadowsVisible);
        // The light shines straight down, so a cube at y = -30 cannot shade the only receiver, at
        // y = 0.
        Assert.Equal([scene.Cubes[0]], scene.Casters());

        // Now neither cube takes shadows. Both still cast, but with no receiver the caster list
        // has to be empty too.
        scene.Cubes[0].ReceiveShadows = false;
        scene.Collect();
        Assert.False(scene.Preparer.ShadowsVisible);
        Assert.Equal(0, scene.Preparer.Casters.Count);
    }

    [Fact]
    public void The_shadow_map_is_drawn_again_only_when_its_light_view_map_or_casters_changed()
    {
        using var scene = new ShadowScene(new(0, 0, 0), new(3, 0, 0), new(-3, 0, 0));
        var cache = new ShadowCache();
        var map = new object();
        // Tells whether the map from the previous call would still do, then records the present
        // state. The question must come before Remember, which replaces what is compared; each
        // call is thus measured against the one before it.
        bool Current()
        {
            scene.Collect();
            var current = cache.IsCurrent(map, scene.Fit.ViewProjection, scene.Preparer);
            cache.Remember(map, scene.Fit.ViewProjection, scene.Preparer);
            return current;
        }

        // Nothing has been remembered yet, so the first answer is no; the second call finds the
        // same scene and says yes.
        Assert.False(Current());
        Assert.True(Current());
        // The camera turning a little keeps the stepped, texel-snapped light view.
        scene.Camera.Transform.Position += new Vector3(0.001f, 0, 0);
        Assert.True(Current());

        scene.Cubes[1].Transform.Position += new Vector3(0, 0.5f, 0);
        Assert.False(Current());
        // The moved state was remembered by the call before, so one change costs one redraw and
        // not one in every frame.
        Assert.True(Current());
        // Turned in place: the same bounds and light view, yet another shadow.
        scene.Cubes[1].Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.False(Current());

        scene.Cubes[2].CastShadows = false;
        // One caster fewer, though no remaining cube has moved.
        Assert.False(Current());
        scene.Cubes[0].Enabled = false;
        Assert.False(Current());
        Assert.True(Current());

        var bigger = new object();
        // From here IsCurrent is called without Remember, so the state from the last Current call
        // stays in place. The scene is unchanged, and each check below differs from that state in
        // one respect: another map, another light view, and at last a cache told to forget.
        scene.Collect();
        Assert.False(cache.IsCurrent(bigger, scene.Fit.ViewProjection, scene.Preparer));
        Assert.False(cache.IsCurrent(map, scene.Fit.ViewProjection * Matrix4x4.CreateScale(0.5f), scene.Preparer));
        cache.Forget();
        Assert.False(cache.IsCurrent(map, scene.Fit.ViewProjection, scene.Preparer));
    }
    // A lawn drawn by the GPU under the camera, and one cube 3 units above it that takes no shadows itself.
    [Theory]
    [InlineData(ShadowCastingMode.On, true, true, true, true)]          // casts and takes: the lawn alone brings shadows
    [InlineData(ShadowCastingMode.TwoSided, true, true, true, true)]
    [InlineData(ShadowCastingMode.Off, true, true, true, false)]        // takes only
    [InlineData(ShadowCastingMode.On, false, true, false, false)]       // casts, but with no receiver seen there are no shadows
    [InlineData(ShadowCastingMode.ShadowsOnly, true, true, false, false)] // unseen, so it takes none and there is nothing to cast on
    [InlineData(ShadowCastingMode.On, true, false, false, false)]       // on a layer the camera does not render
    public void GPU_made_draws_take_part_in_the_light_view_by_their_boxes_as_receivers_and_casters(
        ShadowCastingMode mode, bool receives, bool layerRendered, bool shadowsVisible, bool casts)
    {
        // The cube casts but does not receive, so shadows can become visible only through the
        // lawn.
        using var scene = new ShadowScene(new Vector3(0, 3, 0));
        scene.Cubes[0].ReceiveShadows = false;
        // Every layer but 5, which is the layer given to the lawn below.
        if (!layerRendered) scene.Camera.CullingMask = new LayerMask(~(1 << 5));
        // Made on a CPU device and never filled: the preparer goes by the draw's box, mode and
        // layer, so no vertex count is needed here.
        using var args = new ComputeBuffer(new CpuGpuDevice(), 1, 20, ComputeBufferType.IndirectArguments, "args");
        var lawn = new ProceduralIndirectDraw(new ProceduralMaterial("Lawn"), new Bounds(Vector3.Zero, new Vector3(10, 1, 10)), GpuTopology.Triangles, args, 0,
            mode, receives, 5);
        // The same two steps as ShadowScene.Collect, written out because that method passes no
        // GPU-made draws.
        scene.Fit.Begin(-Vector3.UnitY, scene.Camera.Transform.Position + scene.Camera.Transform.Forward * 45, 60, 1024);
        scene.Preparer.Collect(scene.World, scene.Camera, scene.Camera.ViewProjectionMatrix, scene.Fit, procedural: [lawn]);
        Assert.Equal(shadowsVisible, scene.Preparer.ShadowsVisible);
        // Casters are listed by their place in the list passed in, and the lawn is the only entry,
        // hence 0.
        Assert.Equal(casts ? [0] : [], scene.Preparer.ProceduralCasters);
        // Rows without shadows end here, as there is no light view to check the lawn against.
        if (!shadowsVisible) return;
        // The cube over the lawn casts onto it, and the map holds the whole lawn.
        Assert.Equal([scene.Cubes[0]], scene.Casters());
        // The box is 10 units wide around the origin, so its corners lie at -5 and 5 in x and z.
        // They fit in the map only if the lawn's box counted as a receiver, since the cube above
        // is much smaller.
        foreach (var x in (ReadOnlySpan<float>)[-5f, 5f])
            foreach (var z in (ReadOnlySpan<float>)[-5f, 5f])
            {
                var p = Vector4.Transform(new Vector4(x, 0, z, 1), scene.Fit.ViewProjection);
                Assert.InRange(p.X, -1f, 1f);
                Assert.InRange(p.Y, -1f, 1f);
            }
    }
}
