/*
 * Builds a scene with one object, the Walker, with or without a rigidbody, and holds arrow keys
 * down for a counted number of 0.02 s frames. Results are read from the walker's transform or
 * body, and from the speed that HumanoidAnimationController hands to the Animator.
 */
using Game.Tests.Support;

namespace Game.Tests.Player;

/// <summary>The keyboard test controller and the speed-driven animation feeder, driven by real key presses.</summary>
public class TestControllerTests
{
    private static EngineHost Start(GameAssets assets, bool useBody)
    {
        // The text begins with a comma because it follows the last component in the list; left
        // empty, the JSON stays valid. The same flag sets _useRigidbody, so the character's
        // setting and the component it needs agree.
        var body = useBody ? """, { "type": "Rigidbody", "useGravity": false }""" : "";
        assets.Scene("Keys", $$"""
            { "objects": [
              { "name": "Walker", "components": [
                { "type": "Character", "_moveSpeed": 5, "_rotateSpeed": 90, "_useRigidbody": {{(useBody ? "true" : "false")}} },
                { "type": "Animator" }, { "type": "HumanoidAnimationController" }{{body}} ] }
            ] }
            """);
        var host = assets.Start();
        host.LoadScene("Keys");
        host.FrameTime = 0.02f;
        GameHost.Started(host);
        return host;
    }

    /// <summary>
    /// Looked up again on each use; Single throws unless exactly one object has the name.
    /// </summary>
    private static Transform Walker => EngineObject.FindObjectsOfType<Transform>().Single(t => t.Name == "Walker");

    [Theory]
    [InlineData(KeyCode.RightArrow, 90f)]
    [InlineData(KeyCode.LeftArrow, -90f)]
    public void The_side_arrows_turn_the_walker_by_its_turn_speed(KeyCode key, float yaw)
    {
        using var assets = new GameAssets();
        using var host = Start(assets, useBody: false);
        host.PressKey(key);
        // 50 frames of 0.02 s make one second, so a turn speed of 90 gives 90 degrees either way.
        host.Step(50);
        host.ReleaseKey(key);
        host.Step(10);
        var f = Walker.Forward;
        Assert.Equal(yaw, MathF.Atan2(f.X, f.Z) * (180f / MathF.PI), 1);
    }

    [Theory]
    [InlineData(KeyCode.UpArrow, 5f)]
    [InlineData(KeyCode.DownArrow, -5f)]
    public void Without_a_body_the_arrows_move_along_the_facing_and_the_feeder_reports_the_speed(KeyCode key, float z)
    {
        using var assets = new GameAssets();
        using var host = Start(assets, useBody: false);
        host.PressKey(key);
        host.Step(50);
        // One second at a speed of 5 moves the walker 5 units, forwards or backwards.
        Assert.Equal(z, Walker.Position.Z, 2);
        // The feeder reports how fast the walker goes and not in which direction, so walking
        // backwards also gives +5.
        Assert.Equal(5f, Walker.GetComponent<Animator>()!.GetFloat(HumanoidAnimationController.SpeedParameter), 2);
        host.ReleaseKey(key);
        host.StepUntil("the feeder reports a standstill", () => MathF.Abs(Walker.GetComponent<HumanoidAnimationController>()!.Speed) < 5e-4f, 10);
    }

    [Fact]
    public void With_a_body_the_arrow_pushes_it_to_the_walking_speed_and_letting_go_stops_it()
    {
        using var assets = new GameAssets();
        using var host = Start(assets, useBody: true);
        var body = Walker.GetComponent<Rigidbody>()!;
        host.PressKey(KeyCode.UpArrow);
        // The comparison is exact: the velocity has to settle on 5 along the facing, with nothing
        // sideways or downwards.
        host.StepUntil("the body reaches walking speed", () => body.Velocity == new Vector3(0f, 0f, 5f), 10);
        host.ReleaseKey(KeyCode.UpArrow);
        // Letting go stops it within the frame.
        host.Step();
        Assert.Equal(Vector3.Zero, body.Velocity);
    }
}
