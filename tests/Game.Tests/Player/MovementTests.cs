/*
 * Drives the carer with a simulated stick on the open floor and reads the velocity and yaw of her
 * rigidbody. The tests set the frame time to 0.02 s and count on one host step running one physics
 * step, so speeds can be checked step by step.
 */
using Game.Tests.Support;

namespace Game.Tests.Player;

public class MovementTests
{
    private static Rigidbody Body => GameHost.Player.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Turns the forward axis by q and measures it in degrees: 0 faces +Z, 90 faces +X, and the
    /// result lies between -180 and 180.
    /// </summary>
    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    [Fact]
    public void Full_right_from_standstill_runs_along_the_old_facing_and_turns_to_77_degrees()
    {
        using var host = GameHost.StartMain();
        host.FrameTime = 0.02f;
        GameHost.Teleport(GameHost.OpenFloor);
        host.Step();
        Assert.Equal(0f, Yaw(Body.Rotation), 2);

        host.SetJoystick(1f, 0f);
        host.Step(2);
        var v = Body.Velocity;
        Assert.True(v.Z > 0f && v.Length() > 6f, $"velocity {v}");
        host.Step(40);
        // Full right is a heading of 90 degrees, and 90 - 13 = 77.
        Assert.Equal(77f, Yaw(Body.Rotation), 1);
        Assert.Equal(6.5f, Body.Velocity.Length(), 1);
        var animation = GameHost.Player.GetComponent<PlayerAnimationController>()!;
        Assert.Equal((1f, false), (animation.Velocity, animation.Idle));
    }

    /// <summary>
    /// The stick's own headings are 0, 180 and -90 degrees; less 13 they give -13, 167 and -103.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -13f)]
    [InlineData(0f, -1f, 167f)]
    [InlineData(-1f, 0f, -103f)]
    public void The_stick_heading_is_turned_by_13_degrees(float h, float v, float yaw)
    {
        using var host = GameHost.StartMain();
        host.FrameTime = 0.02f;
        GameHost.Teleport(GameHost.OpenFloor);
        host.SetJoystick(h, v);
        host.StepUntil($"the carer turns to {yaw} degrees", () => MathF.Abs(Yaw(Body.Rotation) - yaw) < 0.05f, 60);
    }

    [Fact]
    public void Releasing_brakes_by_17_5_percent_per_physics_step_and_sets_idle()
    {
        using var host = GameHost.StartMain();
        host.FrameTime = 0.02f;
        GameHost.Teleport(GameHost.OpenFloor);
        host.SetJoystick(0f, 1f);
        host.StepUntil("the carer runs", () => Body.Velocity.Length() > 1f, 60);
        host.SetJoystick(null, null);
        host.Step();
        Assert.True(Body.Velocity.Length() > 1f, $"velocity {Body.Velocity}");
        // The speed is set to exactly 5 so that the brake can be checked by number: 5 x 0.825 =
        // 4.125, then 4.125 x 0.825 = 3.403.
        Body.Velocity = Vector3.Normalize(Body.Velocity) * 5f;
        host.Step();
        Assert.Equal(4.125f, Body.Velocity.Length(), 0.001f);
        Assert.True(GameHost.Player.GetComponent<PlayerAnimationController>()!.Idle);
        host.Step();
        Assert.Equal(3.403f, Body.Velocity.Length(), 0.001f);
        Assert.Equal(0f, Body.Velocity.Y);
    }
}
