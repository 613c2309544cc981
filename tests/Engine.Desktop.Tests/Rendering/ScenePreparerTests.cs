using System.Numerics;

namespace Engine.Desktop.Tests.Rendering;

public sealed class ScenePreparerTests
{
    [Fact]
    public void The_culling_volume_agrees_with_the_plane_test_on_what_is_outside()
    {
        var viewProjection = Matrix4x4.CreateLookAt(new Vector3(3, 5, -12), Vector3.Zero, Vector3.UnitY)
                             * Matrix4x4.CreatePerspectiveFieldOfView(0.9f, 1.6f, 0.3f, 60f);
        var volume = new CullingVolume();
        volume.Set(viewProjection);
        var planes = new Plane[6];
        GeometryUtility.CalculateFrustumPlanes(viewProjection, planes);
        var random = new Random(7);
        var outside = 0;
        for (var i = 0; i < 5000; i++)
        {
            var centre = new Vector3(random.NextSingle() * 160 - 80, random.NextSingle() * 160 - 80, random.NextSingle() * 160 - 80);
            var size = new Vector3(random.NextSingle() * 20, random.NextSingle() * 20, random.NextSingle() * 20);
            var bounds = new Bounds(centre, size);
            var expected = GeometryUtility.Classify(planes, bounds) == VolumeTest.Outside;
            Assert.Equal(expected, volume.IsOutside(bounds));
            if (expected) outside++;
        }
        Assert.InRange(outside, 1000, 4900);
    }

    [Fact]
    public void Low_detail_draws_the_coarser_stand_in_of_round_primitives_and_full_detail_the_mesh_itself()
    {
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false });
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
        Assert.NotNull(sphere.LowDetail);
        Assert.Null(cube.LowDetail);
        var preparer = new ScenePreparer();
        Mesh[] Drawn(bool low)
        {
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
        var instances = new InstanceData[16];
        InstanceData Prepared(MeshRenderer r)
        {
            preparer.Collect(world, camera!, camera!.ViewProjectionMatrix, null);
            preparer.WriteInstances(instances);
            for (var i = 0; i < preparer.Opaque.Count; i++)
                if (preparer.Renderers[preparer.Opaque.Items[i].RendererIndex] == r) return instances[i];
            throw new Xunit.Sdk.XunitException($"{r.Name} was not prepared");
        }

        Assert.Equal(-1f, Prepared(cubes[0]).Column0.W);
        cubes[0].Transform.Position = new Vector3(0.5f, 2, 0);
        var moved = Prepared(cubes[0]);
        Assert.Equal(new Vector2(0.5f, 2), new Vector2(moved.Column0.W, moved.Column1.W));

        // A parent moving moves the child's instance too.
        cubes[1].Transform.SetParent(cubes[2].Transform);
        Prepared(cubes[1]);
        cubes[2].Transform.Position += new Vector3(0, 3, 0);
        Assert.Equal(3f, Prepared(cubes[1]).Column1.W, 3);

        cubes[2].Material.Color = Color.Blue;
        Assert.Equal(Color.Blue.ToVector4(), Prepared(cubes[2]).Color);
        cubes[2].ReceiveShadows = false;
        Assert.Equal(0f, Prepared(cubes[2]).Flags.X);

        cubes[0].Enabled = false;
        preparer.Collect(world, camera!, camera!.ViewProjectionMatrix, null);
        Assert.Equal(2, preparer.Opaque.Count);
        // The last renderer took the switched-off one's place in the world's list; it keeps its own placement and colour.
        var last = Prepared(cubes[2]);
        Assert.Equal(new Vector2(1, 3), new Vector2(last.Column0.W, last.Column1.W));
        Assert.Equal(Color.Blue.ToVector4(), last.Color);
    }
}
