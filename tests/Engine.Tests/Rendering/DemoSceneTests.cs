/*
 * Plays the Demo scene through its input to check that the player walks, turns and stops. One test
 * sets the joystick directly; the other drags a pointer, so the on-screen joystick has to produce
 * the value itself.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class DemoSceneTests
{
    [Fact]
    public void TheJoystickWalksTheCapsuleAndTurnsItTheWayItGoes()
    {
        using var host = TestEngine.Start();
        host.LoadScene("Demo");
        host.Step();
        var player = host.ActiveScene.RootObjects.First(o => o.Name == "Player").Transform;
        var start = player.Position;
        host.SetJoystick(1f, 0f);
        host.Step(30);
        Assert.True(player.Position.X > start.X + 1.5f, $"moved to {player.Position}");
        Assert.Equal(start.Z, player.Position.Z, 3);
        Assert.True(Vector3.Dot(player.Forward, Vector3.UnitX) > 0.99f);
        // Lets go of the stick; the exact comparison after ten more steps allows no coasting or
        // drift.
        host.SetJoystick(null, null);
        var stopped = player.Position;
        host.Step(10);
        Assert.Equal(stopped, player.Position);
    }

    [Fact]
    public void DraggingOnOpenGroundDrivesTheCapsuleThroughTheOnScreenJoystick()
    {
        using var host = TestEngine.Start();
        host.LoadScene("Demo");
        host.Step();
        var player = host.ActiveScene.RootObjects.First(o => o.Name == "Player").Transform;
        var start = player.Position;
        var from = new Vector2(540, 1000);
        host.Drag(from, from + new Vector2(0, 200), 10);
        // The pointer is still down after the drag, so the joystick holds its value until
        // PointerUp below.
        host.Step(20);
        Assert.True(host.Input.Joystick.Vertical > 0.5f, $"joystick {host.Input.Joystick}");
        // Dragging towards larger screen y walks the player along +Z.
        Assert.True(player.Position.Z > start.Z + 1f, $"moved to {player.Position}");
        host.PointerUp(from + new Vector2(0, 200));
        host.Step();
        Assert.Equal(0f, host.Input.Joystick.Magnitude);
    }
}
