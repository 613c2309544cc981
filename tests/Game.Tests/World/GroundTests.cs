using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>What lies beyond the building and the showcase lawn: ground out to the view's edge, and a horizon where the view is low enough.</summary>
public class GroundTests
{
    public static TheoryData<int, int> Screens => new() { { 540, 960 }, { 960, 540 }, { 1920, 1080 } };

    /// <summary>Where the ray through a viewport point meets the floor plane, or null when it runs above the horizon.</summary>
    private static Vector3? OnFloor(Camera camera, float x, float y)
    {
        var ray = camera.ViewportPointToRay(new Vector3(x, y, 0f));
        var direction = Vector3.Normalize(ray.Direction);
        if (direction.Y >= -1e-4f) return null;
        var t = -ray.Origin.Y / direction.Y;
        Assert.True(t < camera.FarClipPlane, $"the floor at viewport ({x}, {y}) lies beyond the far plane ({t:0} > {camera.FarClipPlane})");
        return ray.Origin + direction * t;
    }

    private static void AssertGroundUnder(Camera camera, GroundDisc ground, float x, float y, string what)
    {
        var hit = OnFloor(camera, x, y);
        Assert.True(hit is not null, $"{what}: viewport ({x}, {y}) looks above the horizon");
        var centre = ground.Transform.Position;
        var distance = Vector2.Distance(new Vector2(hit!.Value.X, hit.Value.Z), new Vector2(centre.X, centre.Z));
        Assert.True(distance < ground.Radius, $"{what}: viewport ({x}, {y}) meets the floor {distance:0} from the ground's middle, beyond its {ground.Radius:0}");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Around_the_whole_building_the_ground_reaches_every_edge_of_the_view(int width, int height)
    {
        using var host = GameHost.Start();
        host.SetScreenSize(width, height);
        PreferenceStore.SetInt(GameSequenceManager.ProgressionStepKey, 13);
        host.LoadScene("Main");
        GameHost.Started(host);
        // The opening view of a whole building is the widest the camera gets.
        Assert.True(GameHost.Find<BuildingCamera>().IsShowingOverview);
        var ground = GameHost.Find<GroundDisc>();
        var camera = Camera.Main!;
        foreach (var (x, y) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f), (0.5f, 1f) })
            AssertGroundUnder(camera, ground, x, y, $"{width}x{height}");
    }

    [Fact]
    public void The_showcase_lawn_lies_in_ground_that_reaches_the_horizon_under_a_sky()
    {
        using var host = GameHost.Start();
        host.SetScreenSize(960, 540);
        host.LoadScene("GrassShowcase");
        GameHost.Started(host);
        var ground = GameHost.Find<GroundDisc>();
        var camera = Camera.Main!;
        AssertGroundUnder(camera, ground, 0f, 0f, "bottom left");
        AssertGroundUnder(camera, ground, 1f, 0f, "bottom right");
        AssertGroundUnder(camera, ground, 0.5f, 0.85f, "below the horizon");
        // The top of the view looks over the horizon at the sky.
        Assert.Null(OnFloor(camera, 0.5f, 1f));
        Assert.Equal(CameraClearFlags.Sky, camera.ClearFlags);
        // The far ground fades toward the haze, not a hard green edge.
        var near = ground.ColorAt(0f);
        var rim = ground.ColorAt(ground.Radius);
        Assert.True(rim.R + rim.G + rim.B > near.R + near.G + near.B + 0.3f, $"rim {rim} against {near}");
    }
}
