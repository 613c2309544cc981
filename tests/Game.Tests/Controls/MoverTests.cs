/*
 * Drives the joystick, third-person, slide and snake movers on a ControlsStage and checks the
 * velocity, turn or positions that come out. A scene holds a control, which listens to the stage's
 * mouse controller, and a mover that refers to that control; the three movers that push a rigid
 * body get it from Body. Every stage action runs one 0.02 s physics step, so velocities can be
 * read directly after it. A drag stays held until Release, and plain Host steps in between keep
 * the mover working.
 */
namespace Game.Tests.Controls;

public class MoverTests
{
    private const string Stick = """
        { "name": "Stick", "components": [ { "type": "JoystickControl", "_inputController": "@Input:MouseInputController" } ] }
        """;

    /// <summary>
    /// Builds a sphere of radius 1 with a rigid body and the given mover. The floor's top is at y =
    /// 0, so a height of 1 rests on it. Zero angular drag keeps a spin from fading, which the turn
    /// test relies on. The height is written in the invariant culture because a decimal comma would
    /// break the JSON.
    /// </summary>
    private static string Body(string name, float height, string mover, string constraints = "84")
        => $$"""
            { "name": "{{name}}", "position": [0, {{height.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 0], "components": [
              { "type": "SphereCollider", "radius": 1 }, { "type": "Rigidbody", "constraints": {{constraints}}, "angularDrag": 0 }, {{mover}} ] }
            """;

    /// <summary>
    /// A flat curve gives 0.5 wherever it is read, so the speed is half the top speed for any stick
    /// factor, even inside the dead zone.
    /// </summary>
    private const string HalfCurve = """{ "keys": [ { "time": 0, "value": 0.5 }, { "time": 5, "value": 0.5 } ] }""";

    [Fact]
    public void Inside_the_dead_zone_the_joystick_mover_does_not_turn_but_moves_at_the_curve_speed()
    {
        using var stage = new ControlsStage(Stick + "," + Body("Mover", 1f,
            $$"""{ "type": "JoystickMovement", "_joystickControl": "@Stick:JoystickControl", "_rigidbody": "@Mover:Rigidbody", "_speedFactor": {{HalfCurve}} }"""));
        var mover = ControlsStage.Get<Transform>("Mover");
        var body = ControlsStage.Get<Rigidbody>("Mover");
        // The mover is switched off until a press and is already on when Press returns.
        Assert.False(ControlsStage.Get<JoystickMovement>("Mover").Enabled);
        stage.Press(0f, 0f);
        Assert.True(ControlsStage.Get<JoystickMovement>("Mover").Enabled);
        // The drag of 0.05 is a factor of 0.05 / 1.25 = 0.04, which the joystick does not count as
        // moved.
        stage.MoveTo(0.05f, 0f);
        stage.Host.Step(3);
        // 0.5 × top speed 2 along the stick, which points right; the mover still faces +z.
        Assert.Equal(1f, body.Velocity.X, 2);
        Assert.True(Rotation.Angle(Quaternion.Identity, mover.Rotation) < 0.01f);
        stage.MoveTo(0f, 1f);
        stage.Host.StepUntil("the mover turns to the stick", () => Vector3.Dot(mover.Forward, Vector3.Normalize(new Vector3(-0.05f, 0f, 1f))) > 0.99f, 120);
        Assert.True(Vector3.Dot(mover.Forward, Vector3.Normalize(new Vector3(-0.05f, 0f, 1f))) > 0.99f, mover.Forward.ToString());
    }

    [Theory]
    [InlineData(1f, true)]       // on the floor (the probe starts 0.9 below the pivot): stops dead
    [InlineData(6f, false)]      // in the air: keeps falling
    public void Letting_go_stops_the_body_on_the_ground_and_keeps_its_fall_in_the_air(float height, bool grounded)
    {
        // The two cases differ in height alone: at 1 the sphere touches the floor, at 6 its lowest
        // point is 5 above it.
        using var stage = new ControlsStage(Stick + "," + Body("Mover", height,
            """{ "type": "JoystickMovement", "_joystickControl": "@Stick:JoystickControl", "_rigidbody": "@Mover:Rigidbody" }""", "80"));
        var body = ControlsStage.Get<Rigidbody>("Mover");
        stage.Press(0f, 0f);
        stage.MoveTo(2f, 0f);
        // Five steps: up to speed, and from 6 high still falling.
        stage.Host.Step(5);
        Assert.True(body.Velocity.X > 1.5f, body.Velocity.ToString());
        // Remembered just before letting go. Falling is negative, so the check at the end demands
        // at least this speed downward afterwards; a stop that also cleared the vertical part
        // would show as 0.
        var falling = body.Velocity.Y;
        stage.Release(2f, 0f);
        // The sideways speed goes to zero in both cases. What depends on the ground is the
        // vertical part.
        Assert.Equal(0f, body.Velocity.X, 3);
        if (grounded) Assert.True(body.Velocity.Length() < 0.05f, body.Velocity.ToString());
        else Assert.True(body.Velocity.Y < falling + 0.01f && body.Velocity.Y < -1f, $"{falling} then {body.Velocity.Y}");
    }

    // Stick x = 1, linear curve: aim 5°, blend 1 − e^(−0.02 × 35) = 0.5034, so 2.517° a step, handed over as
    // 2.517 rad/s: about 144° a second. Half the stick aims 2.5°: 1.259 rad/s.
    [Theory]
    [InlineData(1f, 2.517f)]
    [InlineData(-1f, -2.517f)]
    [InlineData(0.5f, 1.259f)]
    public void The_third_person_mover_spins_at_its_step_turn_in_degrees_read_as_radians_per_second(float h, float spin)
    {
        using var stage = new ControlsStage(
            """{ "name": "Pilot", "components": [ { "type": "ThirdPersonControl", "_inputController": "@Input:MouseInputController" } ] },"""
            + Body("Tank", 1f, """{ "type": "ThirdPersonMovement", "_thirdPersonControl": "@Pilot:ThirdPersonControl", "_rigidbody": "@Tank:Rigidbody" }""", "80"));
        var body = ControlsStage.Get<Rigidbody>("Tank");
        // The forward part is zero, so the stick asks for a turn and no travel.
        stage.Host.SetJoystick(h, 0f);
        stage.Press(0f, 0f);
        // Starts a drag for the mover to act on. The amount of turn comes from the stick value h,
        // not from these 0.3 units.
        stage.MoveTo(0.3f, 0f);
        stage.Host.Step();
        Assert.Equal(spin, body.AngularVelocity.Y, 2);
        // Half a second of it turns the body by spin × 0.5 radians about the up axis, the way the stick points.
        var before = body.Rotation;
        stage.Host.StepSeconds(0.5f);
        // For a spin of 2.517 this is 2.517 × 0.5 × 57.3 = 72°, and the range allows 10 % either
        // side. Half a second keeps the turn below 180°, beyond which the angle between two
        // rotations would shrink again.
        var turned = Rotation.Angle(before, body.Rotation);
        Assert.InRange(turned, MathF.Abs(spin) * 0.5f * 57.2958f * 0.9f, MathF.Abs(spin) * 0.5f * 57.2958f * 1.1f);
        // The cross product of the old and new facing points up when the body turned from +z
        // toward +x, so its Y has the sign of the spin. This too holds only for turns below 180°.
        Assert.Equal(MathF.Sign(spin), MathF.Sign(Vector3.Cross(Vector3.Transform(Vector3.UnitZ, before), Vector3.Transform(Vector3.UnitZ, body.Rotation)).Y));
    }

    [Fact]
    public void The_third_person_mover_backs_up_along_its_facing_and_senses_the_ground_only_at_release()
    {
        using var stage = new ControlsStage(
            """{ "name": "Pilot", "components": [ { "type": "ThirdPersonControl", "_inputController": "@Input:MouseInputController" } ] },"""
            + Body("Tank", 1f, $$"""{ "type": "ThirdPersonMovement", "_thirdPersonControl": "@Pilot:ThirdPersonControl", "_rigidbody": "@Tank:Rigidbody", "_speedFactor": {{HalfCurve}} }""", "80"));
        var body = ControlsStage.Get<Rigidbody>("Tank");
        var mover = ControlsStage.Get<ThirdPersonMovement>("Tank");
        // Straight back on the stick must give travel against the facing without a turn. The body
        // faces +z, so its velocity is −z, at the speed of 1 that the half curve leaves.
        stage.Host.SetJoystick(0f, -1f);
        stage.Press(0f, 0f);
        stage.MoveTo(0f, -0.5f);
        stage.Host.Step(3);
        Assert.Equal(-1f, body.Velocity.Z, 1);   // floor friction takes a little of it each step
        // The body has rested on the floor from the start, yet the flag is still false, because it
        // is written at release and not during the drag.
        Assert.False(mover.IsGrounded);
        stage.Release(0f, -0.5f);
        Assert.True(mover.IsGrounded);
        // Lifting the body does not refresh the flag, so IsGrounded describes the last release and
        // not the present position.
        body.Transform.Position = new Vector3(0f, 8f, 0f);
        // Three steps high in the air: the ground sensed at release still holds.
        stage.Host.Step(3);
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void The_slide_mover_follows_the_finger_one_step_late_and_stops_dead()
    {
        using var stage = new ControlsStage("""
            { "name": "Slider", "components": [ { "type": "SlideControl", "_inputController": "@Input:MouseInputController" } ] },
            """ + Body("Puck", 1f, """{ "type": "SlideMovement", "_slideControl": "@Slider:SlideControl", "_rigidbody": "@Puck:Rigidbody" }"""));
        var body = ControlsStage.Get<Rigidbody>("Puck");
        stage.Press(0f, 0f);
        // A finger held still makes no difference between two steps, so the body must not move
        // after a press alone.
        stage.Host.Step();
        Assert.Equal(0f, body.Velocity.X, 3);
        stage.MoveTo(0.1f, 0f);
        // The velocity is the finger's change in one step divided by the step time, 0.1 / 0.02 =
        // 5, which carries the body just as far as the finger went.
        Assert.Equal(5f, body.Velocity.X, 1);    // 0.1 units in one 0.02 s step
        stage.Host.Step();
        Assert.Equal(0f, body.Velocity.X, 3);    // the finger rests
        stage.MoveTo(0.5f, 0f);
        // Release follows the move with no resting step between them, so the zero below comes from
        // the release and not from a finger that stopped.
        stage.Release(0.5f, 0f);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void The_snake_grows_only_past_one_and_its_head_slides_by_the_difference_to_the_last_move_even_across_drags()
    {
        using var stage = new ControlsStage("""
            { "name": "Snake", "components": [ { "type": "SnakeMovement", "bodyParts": ["@Snake/Head"], "beginSize": 1, "speed": 0,
                "bodytemplates": "@Part", "_MouseInputController": "@Input:MouseInputController" } ],
              "children": [ { "name": "Head", "position": [0, 0, 10] } ] },
            { "name": "Part", "active": false }
            """);
        // A begin size of 1 is met by the head alone, so no part is added at the start. The speed
        // of 0 takes out forward travel and leaves the sideways slide to be measured.
        var snake = ControlsStage.Get<SnakeMovement>("Snake");
        var head = snake.bodyParts[0];
        Assert.Single(snake.bodyParts);
        // The reference starts at zero, so the first move after start slides the head by −x of the pointer.
        stage.Press(4f, 0f);
        stage.MoveTo(4f, 0f);
        Assert.Equal(-4f, head.Position.X, 2);
        stage.MoveTo(3f, 0f);
        // The slide adds the last pointer x minus the new one: −4 + (4 − 3) = −3. The head
        // therefore moves opposite to the pointer.
        Assert.Equal(-3f, head.Position.X, 2);
        // A tap does not reset it: the new drag's first move slides by the gap to where the last drag ended.
        stage.Release(3f, 0f);
        stage.Press(-2f, 0f);
        stage.MoveTo(-2f, 0f);
        // The last drag ended at 3 and the new one moves at −2, so the head slides by 3 − (−2) =
        // 5, from −3 to 2.
        Assert.Equal(2f, head.Position.X, 2);
        stage.Host.PressKey(KeyCode.Q);
        // One part a frame while Q is held.
        stage.Host.Step(3);
        stage.Host.ReleaseKey(KeyCode.Q);
        stage.Host.Step();
        // One head and three parts from the three frames with Q down. The step after the key is
        // released adds none.
        Assert.Equal(4, snake.bodyParts.Count);
    }

    [Fact]
    public void Snake_parts_trail_their_leader_at_the_head_height()
    {
        using var stage = new ControlsStage("""
            { "name": "Snake", "components": [ { "type": "SnakeMovement", "bodyParts": ["@Snake/Head"], "beginSize": 4, "speed": 2,
                "bodytemplates": "@Part", "_MouseInputController": "@Input:MouseInputController" } ],
              "children": [ { "name": "Head", "position": [0, 1, 10] } ] },
            { "name": "Part", "active": false }
            """);
        var snake = ControlsStage.Get<SnakeMovement>("Snake");
        // The begin size counts the head, so 4 means three parts made from the inactive "Part"
        // template, and they exist by the time the stage is ready.
        Assert.Equal(4, snake.bodyParts.Count);
        stage.Host.StepSeconds(2f);
        var head = snake.bodyParts[0].Position;
        // Two seconds at speed 2 take the head from 10 to 14. Comparing whole numbers leaves room
        // for the steps the stage ran while being set up.
        Assert.Equal(14f, head.Z, 0);
        // Starts at 1 because the head has no leader. Each part must be strictly behind the one
        // before it, and its height must be the head's 1.
        for (var i = 1; i < 4; i++)
        {
            Assert.True(snake.bodyParts[i].Position.Z < snake.bodyParts[i - 1].Position.Z, $"part {i}");
            Assert.Equal(1f, snake.bodyParts[i].Position.Y, 2);
        }
    }
}
