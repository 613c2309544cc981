/*
 * Plays a finger drag through the host's pointer input and follows it to the joystick value, the
 * carer's movement and the game's started flag. The finger stays down after the drag, so the stick
 * keeps its deflection while she runs, and only PointerUp brings it back to zero.
 */
using Game.Tests.Support;

namespace Game.Tests.Player;

public class PointerControlTests
{
    [Fact]
    public void Dragging_on_open_ground_moves_the_carer_up_the_screen_and_letting_go_stops_her()
    {
        // Past frame 30, from which the game takes its first touch.
        using var host = GameHost.StartMain(frames: 35);
        GameHost.Teleport(GameHost.OpenFloor);
        host.Step();
        var from = new Vector2(540f, 500f);
        host.Drag(from, from + new Vector2(0f, 200f), 10);
        host.StepUntil("the carer runs up the screen", () => GameHost.Player.Transform.Position.Z - GameHost.OpenFloor.Z > 2f, 120);
        Assert.True(Input.Joystick.Vertical > 0.9f, $"joystick {Input.Joystick.Vertical}");
        Assert.True(GameManager.Instance!.IsGameStarted);

        // The finger is lifted where the drag ended, so letting go adds no movement of its own.
        host.PointerUp(from + new Vector2(0f, 200f));
        host.StepUntil("the carer stops", () => GameHost.Player.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f, 120);
        Assert.Equal(0f, Input.Joystick.Magnitude);
        Assert.True(GameHost.Player.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
    }
}
