/*
 * Checks a GPU-culled grass field through the counts it reads back, not through pixels. Each test
 * starts its own host, loads a scene and steps frames, since the visible count, the queued draw
 * and the triangle counter are read only after a step has run. Two tests build the camera and
 * field in the scene callback, and the other loads the stored showcase scene.
 */
using Game.Tests.Support;
using System.Numerics;

namespace Game.Tests.Grass;

public sealed class GrassShowcaseTests
{
    [Fact]
    public void Kernel_culls_to_the_view_and_drops_to_zero_when_the_camera_turns_away()
    {
        using var host = GameHost.Start();
        GrassShowcase? grass = null;
        GameObject? camera = null;
        host.LoadScene("Grass", _ =>
        {
            camera = new GameObject("Camera");
            camera.Transform.Position = new Vector3(0f, 4f, -50f);
            camera.Transform.LookAt(new Vector3(0f, 0f, 0f));
            var field = new GameObject("Field");
            grass = field.AddComponent<GrassShowcase>();
            grass.BladeCount = 20_000;
            grass.Camera = camera.AddComponent<Camera>();
        });
        host.Step(1);

        var seen = grass!.ReadVisibleBladeCount();
        // The upper limit is one below BladeCount, so the test fails if nothing at all is culled.
        Assert.InRange(seen, 2_000, 19_999);
        Assert.Single(host.Runtime.GetSubsystem<GpuDrawQueue>().Draws);
        // The factor 3 stands on both sides, so the counter must equal visible blades times
        // TrianglesPerBlade.
        Assert.Equal((uint)(seen * 3 * grass.TrianglesPerBlade), grass.TriangleBuffer!.GetCounterValue() * 3);

        // From z = -50 this aims along -Z, while the field lies around the origin behind the
        // camera.
        camera!.Transform.LookAt(new Vector3(0f, 4f, -90f));
        host.Step(1);
        Assert.Equal(0, grass.ReadVisibleBladeCount());

        // Disabling frees the buffers; enabling makes them again.
        var args = grass.ArgsBuffer!;
        grass.Enabled = false;
        // The reference was taken before disabling, so this looks at the old buffer itself.
        Assert.False(args.IsValid);
        grass.Enabled = true;
        camera.Transform.LookAt(Vector3.Zero);
        host.Step(1);
        // Position and aim are back as at the start, so the rebuilt field must give exactly the
        // same count.
        Assert.Equal(seen, grass.ReadVisibleBladeCount());
    }

    [Fact]
    public void The_showcase_scene_loads_and_draws_its_field_in_one_indirect_draw()
    {
        using var host = GameHost.Start();
        host.LoadScene("GrassShowcase");
        host.Step(1);
        var grass = EngineObject.FindFirstObjectOfType<GrassShowcase>()!;
        Assert.Equal(100_000, grass.BladeCount);
        Assert.InRange(grass.ReadVisibleBladeCount(), 10_000, 99_999);
        var draw = Assert.Single(host.Runtime.GetSubsystem<GpuDrawQueue>().Draws);
        Assert.Same(grass.ArgsBuffer, draw.ArgsBuffer);
    }

    [Fact]
    public void A_steady_frame_of_the_showcase_allocates_nothing()
    {
        using var host = GameHost.Start();
        host.LoadScene("Grass", _ =>
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 4f, -50f);
            var grass = new GameObject("Field").AddComponent<GrassShowcase>();
            grass.BladeCount = 2_000;
            grass.Camera = camera;
        });
        // Thirty warm-up frames keep one-time set-up allocations out of the measured span.
        host.Step(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
