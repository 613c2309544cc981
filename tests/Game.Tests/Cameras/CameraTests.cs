/*
 * Checks the simple follower, the aspect-ratio scaler and the projector on a small scene, and the
 * building camera in the game's own "Main" scene. StartRig sets the screen size, loads a target
 * and a camera carrying the given components, and returns the host for the test to step. The last
 * test starts the game through GameHost instead, once for each screen shape, and compares where
 * the camera settles.
 */
using Game.Tests.Support;

namespace Game.Tests.Cameras;

public class CameraTests
{
    /// <summary>
    /// The rig text may hold several components separated by commas, since it is pasted into the
    /// camera's component list.
    /// </summary>
    private static EngineHost StartRig(GameAssets assets, string rig, int width = 1080, int height = 1920)
    {
        assets.Scene("Rig", $$"""
            { "objects": [
              { "name": "Target", "position": [2, 5, 3] },
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 10, -10], "components": [ { "type": "Camera" }, {{rig}} ] }
            ] }
            """);
        var host = assets.Start();
        // The size must be set before loading: the scaler test takes no step, so the camera has
        // already been moved by the time LoadScene returns.
        host.Runtime.Screen.SetSize(width, height);
        host.LoadScene("Rig");
        return host;
    }

    private static Transform CameraTransform => Camera.Main!.Transform;

    [Fact]
    public void The_simple_follower_keeps_its_offset_and_ignores_unfollowed_axes()
    {
        using var assets = new GameAssets();
        using var host = StartRig(assets, """{ "type": "SimpleCameraFollower", "_target": "@Target", "_followY": false }""");
        // No offset is given, so the default applies: (2, 5, 3) + (0, 6, −10) = (2, 11, −7).
        host.StepUntil("the follower reaches its offset", () => Vector3.Distance(new Vector3(2f, 11f, -7f), CameraTransform.Position) < 1e-3f, 60 * 5);
        Assert.True(Vector3.Distance(new Vector3(2f, 11f, -7f), CameraTransform.Position) < 1e-3f, CameraTransform.Position.ToString());
        // The target rises to 40 but the goal height stays 11. An axis that is not followed keeps
        // the height of the first goal, 5 + 6, and not the camera's starting height of 10.
        EngineObject.FindObjectsOfType<Transform>().Single(t => t.Name == "Target").Position = new Vector3(-4f, 40f, 8f);
        host.StepUntil("the follower catches up on the moved target", () => Vector3.Distance(new Vector3(-4f, 11f, -2f), CameraTransform.Position) < 1e-3f, 60 * 5);
        Assert.True(Vector3.Distance(new Vector3(-4f, 11f, -2f), CameraTransform.Position) < 1e-3f, CameraTransform.Position.ToString());
    }

    [Fact]
    public void A_simple_follower_that_does_not_follow_keeps_its_first_goal_until_told_to_jump()
    {
        using var assets = new GameAssets();
        using var host = StartRig(assets, """{ "type": "SimpleCameraFollower", "_target": "@Target", "_offset": [0, 4, -6], "_shouldFollow": false }""");
        var follower = GameHost.Find<SimpleCameraFollower>();
        var target = EngineObject.FindObjectsOfType<Transform>().Single(t => t.Name == "Target");
        // Not following does not mean standing still: the camera still travels from (0, 10, −10)
        // to the first goal, (2, 5, 3) + (0, 4, −6) = (2, 9, −3).
        Assert.False(follower.ShouldFollow);
        target.Position = new Vector3(20f, 0f, 20f);
        // Three seconds, long enough for a follower to get there: it stays at its first goal.
        host.StepSeconds(3f);
        Assert.True(Vector3.Distance(new Vector3(2f, 9f, -3f), CameraTransform.Position) < 1e-3f, CameraTransform.Position.ToString());

        // The jump takes a new goal from the moved target, (20, 0, 20) + (0, 4, −6), and also
        // replaces the stored one; otherwise the steps below would pull the camera back to (2, 9,
        // −3).
        follower.UpdatePositionImmediately();
        Assert.Equal(new Vector3(20f, 4f, 14f), CameraTransform.Position);
        // And stays at the jumped-to goal frame after frame.
        host.Step(10);
        Assert.True(Vector3.Distance(new Vector3(20f, 4f, 14f), CameraTransform.Position) < 1e-3f, CameraTransform.Position.ToString());
    }

    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1080, 2340, -0.2188f)]
    [InlineData(1920, 1080, 0.6836f)]
    public void The_aspect_scaler_moves_along_the_camera_axes_by_the_shape_difference(int width, int height, float d)
    {
        using var assets = new GameAssets();
        using var host = StartRig(assets, """{ "type": "CameraAspectRatioScaler", "_referenceResolution": [1080, 1920], "_zoomFactor": [1, 1, 1] }""", width, height);
        // The values of d fit 1 − (height/width) ÷ (1920/1080): 1080 × 2340 gives 1 −
        // 2.1667/1.7778 = −0.2188, and 1920 × 1080 gives 1 − 0.5625/1.7778 = 0.6836. The camera is
        // not rotated, so its axes are the world axes, and the zoom factor of 1 moves it by d
        // along each.
        var expected = new Vector3(0f, 10f, -10f) + (Vector3.UnitX + Vector3.UnitY + Vector3.UnitZ) * d;
        Assert.Equal(expected.X, CameraTransform.Position.X, 3);
        Assert.Equal(expected.Y, CameraTransform.Position.Y, 3);
        Assert.Equal(expected.Z, CameraTransform.Position.Z, 3);
    }

    [Fact]
    public void A_zero_reference_leaves_the_camera_and_the_projector_maps_the_centre_to_straight_ahead()
    {
        using var assets = new GameAssets();
        using var host = StartRig(assets, """{ "type": "CameraAspectRatioScaler", "_referenceResolution": [1080, 0] }, { "type": "CameraProjector", "_camera": "@Main Camera:Camera" }""", 1080, 2340);
        Assert.Equal(new Vector3(0f, 10f, -10f), CameraTransform.Position);
        // (540, 1170) is the middle of this screen. The pixel's own z of 123 plays no part; the
        // depth comes from the second argument. The answer is in camera space, so the camera's
        // position does not show in it.
        var centre = CameraProjector.Instance!.ConvertMousePositionToCameraSpace(new Vector3(540f, 1170f, 123f), 1f);
        Assert.Equal(0f, centre.X, 3);
        Assert.Equal(0f, centre.Y, 3);
        Assert.Equal(1f, centre.Z, 3);
    }

    [Fact]
    public void In_the_room_a_taller_screen_puts_the_camera_farther_back_along_its_view_and_a_wider_one_nearer()
    {
        (Vector3 Position, Vector3 Forward) Fit(int width, int height)
        {
            using var host = GameHost.Start();
            host.SetScreenSize(width, height);
            host.LoadScene("Main");
            GameHost.Started(host);
            var rig = GameHost.Find<BuildingCamera>();
            // Goal is asked again on each check, so this waits for the camera to catch up with the
            // goal as it stands then.
            host.StepUntil($"the camera settles at {width}x{height}", () => Vector3.Distance(rig.Transform.Position, rig.Goal()) < 0.05f, 60 * 6);
            var camera = Camera.Main!.Transform;
            return (camera.Position, camera.Forward);
        }
        var reference = Fit(1080, 1920);
        var tall = Fit(1080, 2340);
        var wide = Fit(1920, 1080);
        // The room's width sets the distance on a phone held upright: a narrower shape must stand back.
        Assert.True(Vector3.Dot(tall.Position - reference.Position, reference.Forward) < -1f, $"tall: {reference.Position} -> {tall.Position}");
        // The dot product with the reference view direction is the distance moved forward: below
        // −1 is more than a unit back, above 1 more than a unit nearer.
        Assert.True(Vector3.Dot(wide.Position - reference.Position, reference.Forward) > 1f, $"wide: {reference.Position} -> {wide.Position}");
        Assert.True(Vector3.Dot(tall.Forward, reference.Forward) > 0.9999f);
    }
}
