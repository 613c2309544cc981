namespace Game.Tests.Controls;

public class InputControlTests
{
    /// <summary>
    /// The reference resolves to the "Input" object that ControlsStage puts in every scene, so the
    /// two names must stay in step.
    /// </summary>
    private const string Joystick = """
        { "name": "Stick", "components": [ { "type": "JoystickControl", "_inputController": "@Input:MouseInputController" } ] }
        """;

    [Fact]
    public void Plane_positions_are_world_units_twenty_in_front_of_the_camera_with_screen_up_as_z()
    {
        using var stage = new ControlsStage("");
        var mouse = stage.Mouse;
        // (540, 960) is the middle of the 1080 × 1920 screen. The z of 99 must not show in the
        // result, because the depth is fixed at 20.
        var centre = mouse.ConvertMousePositionToCameraSpace(new Vector3(540f, 960f, 99f));
        Assert.Equal(Vector3.Zero, Round(centre));
        // The top edge of a 60° view at distance 20 is 20 × tan 30° = 11.547 up.
        var top = mouse.ConvertMousePositionToCameraSpace(new Vector3(540f, 1920f, 0f));
        Assert.Equal(11.547f, top.Z, 2);
        Assert.Equal(0f, top.Y);
    }

    [Fact]
    public void With_input_disabled_no_event_is_raised_and_the_third_person_stick_reads_zero()
    {
        using var stage = new ControlsStage("""
            { "name": "Pilot", "components": [ { "type": "ThirdPersonControl", "_inputController": "@Input:MouseInputController" } ] }
            """);
        var mouse = stage.Mouse;
        var events = 0;
        mouse.MouseTapEvent += _ => events++;
        mouse.MouseMoveEvent += _ => events++;
        mouse.MouseReleaseEvent += _ => events++;
        // The stage starts with input enabled, and Reset is what turns it off here. The stick is
        // set to (0.5, 0.5) afterwards, so the zero read at the end comes from the disabled input
        // and not from a resting stick.
        mouse.Reset();
        Assert.False(mouse.IsInputEnabled);
        stage.Host.SetJoystick(0.5f, 0.5f);
        stage.Press(0f, 0f);
        stage.MoveTo(1f, 0f);
        stage.Release(1f, 0f);
        Assert.Equal(0, events);
        Assert.Equal(Vector3.Zero, ControlsStage.Get<ThirdPersonControl>("Pilot").UIJoystickDirection);
    }

    [Fact]
    public void One_event_per_frame_and_a_press_released_within_its_frame_still_releases_on_the_next()
    {
        using var stage = new ControlsStage("");
        var log = new List<string>();
        stage.Mouse.MouseTapEvent += _ => log.Add("tap");
        stage.Mouse.MouseMoveEvent += _ => log.Add("move");
        stage.Mouse.MouseReleaseEvent += _ => log.Add("release");
        // Press includes one step and accounts for the "tap"; the frame of the press raises no
        // move of its own.
        stage.Press(0f, 0f);
        // Two held frames: one move each.
        stage.Host.Step(2);
        stage.Release(0f, 0f);
        Assert.Equal(["tap", "move", "move", "release"], log);

        log.Clear();
        // Both calls come before the step, so press and release fall into the same frame. The tap
        // uses up that frame, the release waits for the next, and no move comes between them.
        stage.Host.PointerDown(ControlsStage.Screen(1f, 1f));
        stage.Host.PointerUp(ControlsStage.Screen(1f, 1f));
        stage.Host.Step();
        Assert.Equal(["tap"], log);
        // Three steps instead of one also show that the delayed release is raised once and not
        // repeated.
        stage.Host.Step(3);
        Assert.Equal(["tap", "release"], log);
    }

    // Radius 1.25, dead zone 0.1.
    [Theory]
    [InlineData(0.05f, false, 0.04f)]
    [InlineData(0.5f, true, 0.4f)]
    [InlineData(3f, true, 2.4f)]
    public void Drags_give_the_distance_factor_and_dead_zone_of_the_worked_numbers(float drag, bool moved, float factor)
    {
        using var stage = new ControlsStage(Joystick);
        var stick = ControlsStage.Get<JoystickControl>("Stick");
        stage.Press(2f, 1f);
        // The base is placed where the press lands, so the drag below is measured from (2, 1) and
        // not from the middle of the screen.
        Assert.Equal(2f, stick.BasePosition.X, 3);
        stage.MoveTo(2f + drag, 1f);
        Assert.Equal(moved, stick.HasMoved);
        // The factor is the drag divided by the radius of 1.25, with no cap at one: 0.05 gives
        // 0.04, 0.5 gives 0.4 and 3 gives 2.4.
        Assert.Equal(factor, stick.DistanceFactor, 2);
        // The direction has full length even for the 0.05 drag, where HasMoved is still false, so
        // code that must respect the dead zone has to ask HasMoved.
        Assert.Equal(1f, stick.Direction.X, 3);
    }

    [Fact]
    public void A_long_drag_pulls_the_base_to_one_radius_behind_the_pointer_and_release_zeroes_the_stick()
    {
        using var stage = new ControlsStage(Joystick);
        var stick = ControlsStage.Get<JoystickControl>("Stick");
        stage.Press(0f, 0f);
        stage.MoveTo(0f, 3f);
        // The factor is taken from the base as it stood before this move, 3 / 1.25 = 2.4, and the
        // base is pulled along afterwards. In the other order it could not exceed 1.
        Assert.Equal(2.4f, stick.DistanceFactor, 2);
        Assert.Equal(0f, stick.BasePosition.X, 2);
        Assert.Equal(3f - 1.25f, stick.BasePosition.Z, 2);
        Assert.Equal(1f, stick.Direction.Z, 3);
        // 1.75 from the dragged base: 1.4 this frame, and the base follows again to 2.25.
        stage.MoveTo(0f, 3.5f);
        Assert.Equal(1.4f, stick.DistanceFactor, 2);
        Assert.Equal(2.25f, stick.BasePosition.Z, 2);
        stage.Release(0f, 3.5f);
        Assert.Equal(Vector3.Zero, stick.ArrowVector);
        Assert.Equal(Vector3.Zero, stick.Direction);
        Assert.False(stick.HasMoved);
    }

    [Fact]
    public void With_the_camera_turned_a_quarter_a_drag_to_screen_right_points_a_quarter_round()
    {
        using var stage = new ControlsStage(Joystick, cameraYaw: 90f);
        var stick = ControlsStage.Get<JoystickControl>("Stick");
        stage.Press(0f, 0f);
        stage.MoveTo(1f, 0f);
        // A quarter turn about the up axis takes +x to −z, so the expected direction is (0, 0,
        // −1).
        var expected = Vector3.Transform(Vector3.UnitX, Rotation.Euler(0f, 90f, 0f));
        Assert.True(Vector3.Distance(expected, stick.Direction) < 1e-3f, $"{stick.Direction} vs {expected}");
        // An unturned direction would be at distance 0 from +x, while the turned one is about 1.41
        // away.
        Assert.True(Vector3.Distance(Vector3.UnitX, stick.Direction) > 1f);
    }

    [Theory]
    [InlineData(0f, -1f, 0f, 0f)]        // pulled straight back: no arrow at all
    [InlineData(1f, 0f, 1.25f, 0f)]
    [InlineData(0.6f, 0.8f, 0.75f, 1f)]
    public void The_third_person_stick_ignores_backward_input_in_its_arrow(float h, float v, float arrowX, float arrowZ)
    {
        // The arrow is the stick times 1.25 with backward input dropped: (0.6, 0.8) gives (0.75,
        // 1), and (0, −1) gives nothing.
        using var stage = new ControlsStage("""
            { "name": "Pilot", "components": [ { "type": "ThirdPersonControl", "_inputController": "@Input:MouseInputController" } ] }
            """);
        var control = ControlsStage.Get<ThirdPersonControl>("Pilot");
        stage.Host.SetJoystick(h, v);
        stage.Press(0f, 0f);
        // The small drag is there to raise a move event. The arrow's size comes from the stick set
        // on the host, not from these 0.2 units.
        stage.MoveTo(0.2f, 0f);
        Assert.Equal(arrowX, control.ArrowVector.X, 3);
        Assert.Equal(arrowZ, control.ArrowVector.Z, 3);
        // The raw stick keeps its backward part, with v in Y and not in Z, so a reader can still
        // tell reverse from rest.
        Assert.Equal(new Vector3(h, v, 0f), control.UIJoystickDirection);
        Assert.Equal(v >= 0f, control.JoystickUpwards);
        if (arrowX == 0f && arrowZ == 0f) Assert.Equal(Vector3.Zero, control.Direction);
    }

    [Fact]
    public void A_slide_control_republishes_the_plane_x_times_its_sensitivity()
    {
        using var stage = new ControlsStage("""
            { "name": "Slider", "components": [ { "type": "SlideControl", "_inputController": "@Input:MouseInputController", "_sensitivity": 2 } ] }
            """);
        var slide = ControlsStage.Get<SlideControl>("Slider");
        // One list takes all three events, so it checks their order as well as their values.
        var seen = new List<float>();
        slide.MouseTapEvent += seen.Add;
        slide.MouseMoveEvent += seen.Add;
        slide.MouseReleaseEvent += seen.Add;
        stage.Press(1f, 4f);
        stage.MoveTo(-1.5f, 4f);
        stage.Release(-1.5f, 4f);
        // Plane x times the sensitivity of 2: 1 gives 2 and −1.5 gives −3. The z of 4 has no part
        // in it, and the release repeats the last position.
        Assert.Equal([2f, -3f, -3f], seen.Select(s => MathF.Round(s, 2)));
        Assert.Equal(-3f, slide.GetCurrentSlidePosition(), 2);
    }

    [Fact]
    public void The_pointer_is_not_over_a_widget_without_a_touch()
    {
        using var stage = new ControlsStage("");
        stage.Press(0f, 0f);
        Assert.False(PointerHelper.IsPointerOverUiElement());
    }

    [Fact]
    public void A_ray_parallel_to_the_ground_meets_no_plane_and_answers_its_own_origin_at_the_plane_height()
    {
        using var stage = new ControlsStage("""{ "name": "Ground", "position": [0, -3, 0] }""");
        var ground = ControlsStage.Get<Transform>("Ground");
        // The pointer is moved but not pressed, since the helper needs a position and no button.
        // The middle pixel of a level camera gives a ray along +z, which never reaches the ground
        // 3 below.
        stage.Host.PointerMove(new Vector2(540f, 960f));
        stage.Host.Step();
        var flat = InputHelper.GetPlaneYIntersection(Camera.Main!, ground);
        Assert.True(float.IsFinite(flat.X) && float.IsFinite(flat.Z));
        Assert.Equal(-3f, flat.Y);
        // Looking down: the camera tilted 45° meets the plane 3 below at 3 ahead.
        Camera.Main!.Transform.Rotation = Rotation.Euler(45f, 0f, 0f);
        // No step is needed after turning the camera: the helper works from its pose at the time
        // of the call. At 45° the ray goes as far ahead as it drops, so 3 down is 3 along z.
        var hit = InputHelper.GetPlaneYIntersection(Camera.Main!, ground);
        Assert.Equal(-3f, hit.Y, 3);
        Assert.Equal(3f, hit.Z, 1);
    }

    /// <summary>
    /// Rounds away float noise so that a vector can be compared with Assert.Equal, which has no
    /// tolerance for vectors.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
