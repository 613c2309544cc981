/*
 * Runs the look-at follower, the chase camera and the orbit camera in a started engine and
 * compares the camera's pose with worked numbers. StartRig writes a scene with a target and a main
 * camera that carries the component under test, loads it and returns the host; the tests then move
 * the target, step the host and read the pose through Target and CameraTransform. Those two search
 * the live scene when read, so they need StartRig to have run first. The host is declared after
 * the assets and is therefore disposed before them.
 */
using Game.Tests.Support;

namespace Game.Tests.Cameras;

public class CameraRigTests
{
    private static EngineHost StartRig(GameAssets assets, string rig, string target = """{ "name": "Target", "position": [2, 5, 3] }""", string camera = "[0, 10, -10]")
    {
        assets.Scene("Rig", $$"""
            { "objects": [
              {{target}},
              { "name": "Main Camera", "tag": "MainCamera", "position": {{camera}}, "components": [ { "type": "Camera" }, {{rig}} ] }
            ] }
            """);
        var host = assets.Start();
        // Fixed before the scene loads, so that step counts convert to time: 50 steps are one
        // second.
        host.FrameTime = 0.02f;
        host.LoadScene("Rig");
        return host;
    }

    /// <summary>
    /// Single throws unless exactly one object bears the name, so a scene with a second "Target"
    /// fails here.
    /// </summary>
    private static Transform Target => EngineObject.FindObjectsOfType<Transform>().Single(t => t.Name == "Target");

    private static Transform CameraTransform => Camera.Main!.Transform;

    [Fact]
    public void The_look_at_follower_keeps_its_first_goal_until_told_and_jumps_there_at_once()
    {
        using var assets = new GameAssets();
        using var host = StartRig(assets, """{ "type": "LookAtCameraFollower", "_target": "@Target", "_offset": [0, 4, -6] }""");
        var rig = GameHost.Find<LookAtCameraFollower>();
        Assert.False(rig.ShouldFollow);
        // The goal was already taken during loading: (2, 5, 3) + (0, 4, −6) = (2, 9, −3). Moving
        // the target before the first step shows that the goal is not read again.
        Target.Position = new Vector3(-8f, 0f, 1f);
        // Three seconds, long enough for a follower to get there: it stays at its first goal.
        host.StepSeconds(3f);
        Assert.True(Vector3.Distance(new Vector3(2f, 9f, -3f), CameraTransform.Position) < 1e-3f, CameraTransform.Position.ToString());
        // The jump reads the target afresh, (−8, 0, 1) + (0, 4, −6) = (−8, 4, −5), and needs no
        // step to take effect.
        rig.UpdatePositionImmediately();
        Assert.Equal(new Vector3(-8f, 4f, -5f), CameraTransform.Position);
    }

    [Fact]
    public void The_look_at_follower_aims_at_its_target_turns_its_offset_with_the_heading_and_gives_up_at_the_aiming_point()
    {
        using var assets = new GameAssets();
        using var host = StartRig(assets, """
            { "type": "LookAtCameraFollower", "_target": "@Target", "_offset": [0, 0, -5], "_shouldFollow": true, "_shouldLookAt": true, "_followRotationY": true }
            """, """{ "name": "Target", "position": [0, 0, 0], "rotation": [0, 90, 0] }""");
        // The offset −5 along z turned a quarter round with the target.
        var expected = Vector3.Transform(new Vector3(0f, 0f, -5f), Rotation.Euler(0f, 90f, 0f));
        host.StepUntil("the follower reaches its turned offset", () => Vector3.Distance(expected, CameraTransform.Position) < 1e-2f, 60 * 5);
        Assert.True(Vector3.Distance(expected, CameraTransform.Position) < 1e-2f, CameraTransform.Position.ToString());
        // The target stands at the origin, so the negated camera offset is the direction from the
        // camera to it.
        Assert.True(Vector3.Dot(CameraTransform.Forward, Vector3.Normalize(-expected)) > 0.999f);

        var rig = GameHost.Find<LookAtCameraFollower>();
        // With the camera on the target there is no direction to look along. The rotation was a
        // quarter turn until now, so identity is a newly set value and not a leftover.
        CameraTransform.Position = Target.Position;
        rig.UpdateRotation();
        Assert.Equal(Quaternion.Identity, CameraTransform.Rotation);
    }

    // Smooth-damp of one 0.02 s frame from 0 toward 10 at rest: ω = 2/T, x = ω·dt, k = 1/(1 + x + 0.48x² + 0.235x³).
    [Theory]
    [InlineData(0.1f, 0.6156f)]    // x = 0.4, k = 0.67031: 10 − 14k
    [InlineData(0.2f, 0.1726f)]    // x = 0.2, k = 0.81895: 10 − 12k
    public void The_chase_camera_smooths_its_ground_plane_by_the_worked_smooth_damp(float smoothXZ, float afterOneFrame)
    {
        using var assets = new GameAssets();
        // A zero offset and a very wide height band leave x as the one axis with a gap to close.
        // The invariant culture keeps the decimal point, since a comma would break the JSON.
        using var host = StartRig(assets, $$"""
            { "type": "ThirdPersonCameraFollower", "_target": "@Target", "_offset": [0, 0, 0], "_minMaxY": { "min": -100, "max": 100 },
              "_smoothDampXZ": {{smoothXZ.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }
            """, """{ "name": "Target", "position": [10, 0, 0] }""", "[0, 0, 0]");
        host.Step();
        // The gap is −10 and its speed term ω·gap·dt is −4 for T = 0.1, giving 10 + (−10 − 4)·k =
        // 0.6156. For T = 0.2 the term is −2, hence the 12k.
        Assert.Equal(afterOneFrame, CameraTransform.Position.X, 3);
    }

    [Fact]
    public void The_chase_camera_stays_within_its_height_band_above_a_jumping_target_and_resets_to_its_first_pose()
    {
        using var assets = new GameAssets();
        // The offset asks for a height of 30, far above the band, so the upper limit of 4 over the
        // target decides where the camera ends.
        using var host = StartRig(assets, """
            { "type": "ThirdPersonCameraFollower", "_target": "@Target", "_offset": [0, 30, -6], "_minMaxY": { "min": 1, "max": 4 } }
            """, """{ "name": "Target", "position": [0, 0, 0] }""", "[0, 2, -6]");
        host.StepUntil("the chase camera reaches the top of its band", () => MathF.Abs(CameraTransform.Position.Y - 4f) < 0.005f, 60 * 5);
        Assert.Equal(4f, CameraTransform.Position.Y, 2);
        Target.Position = new Vector3(0f, 20f, 0f);
        // The limit moves with the target to 20 + 4 = 24. Checking it on all 100 frames catches an
        // overshoot on the way up that the final height would hide.
        for (var i = 0; i < 100; i++)
        {
            host.Step();
            Assert.True(CameraTransform.Position.Y <= 24f + 1e-3f, CameraTransform.Position.ToString());
        }
        Assert.Equal(24f, CameraTransform.Position.Y, 1);
        // Reset puts back the pose written in the scene at once, so no step may come between it
        // and the check.
        GameHost.Find<ThirdPersonCameraFollower>().Reset();
        Assert.Equal(new Vector3(0f, 2f, -6f), CameraTransform.Position);
    }

    [Theory]
    [InlineData(-10f, 350f)]
    [InlineData(370f, 10f)]
    [InlineData(360f, 0f)]
    [InlineData(120f, 120f)]
    public void Orbit_headings_wrap_once_into_a_full_turn(float heading, float wrapped)
    {
        using var assets = new GameAssets();
        using var host = StartRig(assets, """{ "type": "OrbitCamera", "focus": "@Target" }""");
        var orbit = GameHost.Find<OrbitCamera>();
        // The pitch starts at 90 in all the cases, so each also checks that it is held to 60.
        // Calling ConstrainAngles directly keeps the camera's per-frame work out of the result.
        orbit.orbitAngles = new Vector2(90f, heading);
        orbit.ConstrainAngles();
        Assert.Equal(wrapped, orbit.orbitAngles.Y, 3);
        Assert.Equal(60f, orbit.orbitAngles.X);
    }

    /// <summary>
    /// +z is 0 and +x is 90, so the sign of x tells 90 from 270. The last direction is slightly
    /// longer than one, as rounding can leave it, and must still give 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(1.0000001f, 0.0000001f, 90f)]
    public void Orbit_angles_of_ground_directions_run_clockwise_from_z(float x, float z, float angle)
        => Assert.Equal(angle, OrbitCamera.GetAngle(new Vector2(x, z)), 2);

    [Fact]
    public void The_orbit_sits_at_its_distance_and_never_realigns_while_the_focus_stands_still()
    {
        using var assets = new GameAssets();
        using var host = StartRig(assets, """{ "type": "OrbitCamera", "focus": "@Target", "orbitAngles": [30, 20] }""");
        // Eight quiet seconds, past the five after which an orbit would realign.
        host.StepSeconds(8f);
        var orbit = GameHost.Find<OrbitCamera>();
        Assert.Equal(20f, orbit.orbitAngles.Y);
        // The scene sets no distance, so the 5 is the component's own default.
        Assert.Equal(5f, Vector3.Distance(Target.Position, CameraTransform.Position), 2);
        Assert.True(Vector3.Dot(CameraTransform.Forward, Vector3.Normalize(Target.Position - CameraTransform.Position)) > 0.999f);
    }

    [Fact]
    public void The_orbit_waits_five_quiet_seconds_after_manual_input_then_swings_behind_the_motion()
    {
        using var assets = new GameAssets();
        using var host = StartRig(assets, """{ "type": "OrbitCamera", "focus": "@Target", "orbitAngles": [30, 0] }""", """{ "name": "Target", "position": [0, 0, 0] }""");
        var orbit = GameHost.Find<OrbitCamera>();
        host.PressKey(KeyCode.D);
        host.StepSeconds(0.5f);
        host.ReleaseKey(KeyCode.D);
        host.StepSeconds(0.5f);
        var turned = orbit.orbitAngles.Y;
        Assert.True(turned > 10f, $"manual turn gave {turned}");
        var quietSince = orbit.lastManualRotationTime;
        // Walk the focus along +x at 5 units a second.
        while (Time.UnscaledTimeSinceStart - quietSince < 4.9f)
        {
            Target.Position += new Vector3(0.1f, 0f, 0f);
            host.Step();
        }
        Assert.Equal(turned, orbit.orbitAngles.Y, 3);
        // 400 frames are 8 seconds, enough to pass the wait and finish the swing. Motion along +x
        // is heading 90.
        for (var i = 0; i < 400; i++)
        {
            Target.Position += new Vector3(0.1f, 0f, 0f);
            host.Step();
        }
        Assert.True(MathF.Abs(orbit.orbitAngles.Y - 90f) < 10f, $"heading {orbit.orbitAngles.Y}");
    }
}
