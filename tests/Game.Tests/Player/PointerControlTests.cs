/*
 * Drives the player by pointer alone, from a drag through the on-screen joystick to movement of
 * the body, and then checks that letting go stops her.
 */
using Game.Tests.Support;

namespace Game.Tests.Player;

public class PointerControlTests
{
    [Fact]
    public void Dragging_on_open_ground_moves_the_carer_up_the_screen_and_letting_go_stops_her()
    {
        using var host = GameHost.StartMain(frames: 35);
        GameHost.Teleport(GameHost.OpenFloor);
        host.Step();
        var from = new Vector2(540f, 500f);
        host.Drag(from, from + new Vector2(0f, 200f), 10);
        // The pointer is still down here, so the joystick keeps its deflection and the player
        // keeps moving.
        host.StepSeconds(0.8f);
        Assert.True(Input.Joystick.Vertical > 0.9f, $"joystick {Input.Joystick.Vertical}");
        Assert.True(GameManager.Instance!.IsGameStarted);
        var moved = GameHost.Player.Transform.Position - GameHost.OpenFloor;
        Assert.True(moved.Z > 2f, $"moved {moved}");

        host.PointerUp(from + new Vector2(0f, 200f));
        host.StepSeconds(1f);
        Assert.Equal(0f, Input.Joystick.Magnitude);
        // The stick is at zero at once, but the body brakes gradually, so its speed is compared
        // with a small limit.
        Assert.True(GameHost.Player.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
    }
}
