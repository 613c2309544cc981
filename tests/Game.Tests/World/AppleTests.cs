/*
 * Follows an apple through its states (growing, whole, rotten, chewed) and checks what touching it
 * does to a player's health. Start loads a small scene with the apple above a stand and the player
 * far off, and the tests step time until a state is due. TouchApple then moves the player into the
 * apple so that the physics reports a contact. Health is read both from the player and from the
 * text that displays it.
 */
using System.Globalization;
using Game.Tests.Support;

namespace Game.Tests.World;

public class AppleTests
{
    private static EngineHost Start(GameAssets assets)
    {
        // The stand's top lies at height 0 and the apple's collider, at radius 0.5, reaches down
        // to 0.1. Gravity is off at first, so the growing apple hangs there. The kid waits 20
        // units away, out of contact until a test moves it.
        assets.Scene("Orchard", """
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
              { "name": "Stand", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [4, 1, 4] } ] },
              { "name": "Apple", "position": [0, 0.6, 0], "components": [ { "type": "SphereCollider", "radius": 0.5 }, { "type": "Rigidbody", "useGravity": false },
                  { "type": "AppleStateManager", "_view": "@Apple/Whole", "_chewedView": "@Apple/Chewed" } ],
                "children": [ { "name": "Whole", "components": [ { "type": "MeshFilter", "_primitive": "Sphere" }, { "type": "MeshRenderer" } ] },
                              { "name": "Chewed", "active": false, "components": [ { "type": "MeshFilter", "_primitive": "Sphere" }, { "type": "MeshRenderer" } ] } ] },
              { "name": "Kid", "tag": "Player", "position": [20, 0.5, 0], "components": [ { "type": "BoxCollider", "size": [1, 1, 1] },
                  { "type": "StateMachineExamplePlayerController", "_healthText": "@Kid/Health:WorldText", "_health": 3 } ],
                "children": [ { "name": "Health", "components": [ { "type": "WorldText" } ] } ] }
            ] }
            """);
        var host = assets.Start();
        host.FrameTime = 0.02f;
        host.LoadScene("Orchard");
        GameHost.Started(host);
        return host;
    }

    /// <summary>
    /// Each read searches the scene again, so the result turns null once the apple is gone; the
    /// last check of the touch test relies on that.
    /// </summary>
    private static AppleStateManager? Apple => EngineObject.FindFirstObjectOfType<AppleStateManager>();

    private static StateMachineExamplePlayerController Kid => GameHost.Find<StateMachineExamplePlayerController>();

    private static void TouchApple(EngineHost host)
    {
        // A resting apple has gone to sleep; a player walking up would wake it, a teleported box does not.
        Apple!.Rb!.WakeUp();
        // The kid's box reaches 0.5 and a full-size apple 0.5, so they would just meet at a
        // distance of 1; at 0.6 they overlap by 0.4 and a contact is certain to be found.
        Kid.Transform.Position = Apple.Transform.Position + new Vector3(0.6f, 0f, 0f);
    }

    [Fact]
    public void An_apple_grows_from_a_tenth_to_full_size_in_nine_seconds_and_rots_ten_seconds_after()
    {
        using var assets = new GameAssets();
        using var capture = Log.Capture();
        using var host = Start(assets);
        Assert.IsType<AppleGrowingState>(Apple!.CurrentState);
        Assert.Equal("3", EngineObject.FindFirstObjectOfType<WorldText>()!.Text);
        // The checks close in on each change from both sides: ripe between 8.9 and 9.1 s, rotten
        // between 19.0 and 19.2 s.
        host.StepSeconds(8.9f);
        Assert.IsType<AppleGrowingState>(Apple.CurrentState);
        host.StepSeconds(0.2f);
        Assert.IsType<AppleWholeState>(Apple.CurrentState);
        // Gravity comes on with ripeness, so the apple drops onto the stand and can fall asleep
        // there, which is why TouchApple wakes it.
        Assert.True(Apple.Rb!.useGravity);
        host.StepSeconds(9.9f);
        Assert.IsType<AppleWholeState>(Apple.CurrentState);
        host.StepSeconds(0.2f);
        Assert.IsType<AppleRottenState>(Apple.CurrentState);
        Assert.Equal(Color.Black, Apple.View!.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Contains("Apple hello from the rotten state", capture.Messages);
    }

    /// <summary>
    /// Both rows start from the scene's health of 3, so one touch gives 3 + 1 = 4 or 3 - 1 = 2; a
    /// touch counted twice would show as 5 or 1.
    /// </summary>
    [Theory]
    [InlineData(typeof(AppleWholeState), 4)]    // a ripe apple: one more health
    [InlineData(typeof(AppleRottenState), 2)]   // a rotten one: one less
    public void Touching_the_apple_changes_the_health_once_and_the_chewed_apple_goes_five_seconds_later(Type state, int health)
    {
        using var assets = new GameAssets();
        using var host = Start(assets);
        // 1800 frames of 0.02 s are 36 s, enough for the rotten state, which arrives only after
        // about 19 s.
        host.StepUntil($"the apple turns {state.Name}", () => Apple!.CurrentState?.GetType() == state, 60 * 30);
        TouchApple(host);
        host.StepUntil("the kid bites the apple", () => Apple!.CurrentState is AppleChewedState, 30);
        Assert.Equal(health, Kid.Health);
        Assert.Equal(health.ToString(CultureInfo.InvariantCulture), EngineObject.FindFirstObjectOfType<WorldText>()!.Text);
        Assert.IsType<AppleChewedState>(Apple!.CurrentState);
        Assert.False(Apple.View!.ActiveSelf);
        Assert.True(Apple.ChewedView!.ActiveSelf);
        // Nothing tells when the contact has ended; five frames away is a fresh touch for the physics.
        Kid.Transform.Position = new Vector3(20f, 0.5f, 0f);
        host.Step(5);
        TouchApple(host);
        // A fresh touch of the chewed apple: five frames of contact change nothing.
        host.Step(5);
        Assert.Equal(health, Kid.Health);
        // With the ten frames stepped since the bite this makes about 5.4 s, past the five seconds
        // a chewed apple stays.
        host.StepSeconds(5.2f);
        Assert.Null(Apple);
    }
}
