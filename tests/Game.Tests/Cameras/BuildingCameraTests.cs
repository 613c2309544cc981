using Game.Tests.Flow;
using Game.Tests.Support;

namespace Game.Tests.Cameras;

public class BuildingCameraTests
{
    public static TheoryData<int, int> Screens => new() { { 540, 960 }, { 960, 540 }, { 1920, 1080 } };

    private static BuildingCamera Rig => GameHost.Find<BuildingCamera>();

    /// <summary>The main scene at a stored step on a screen of the given size from its first frame.</summary>
    private static EngineHost StartAt(int step, int width = 540, int height = 960)
    {
        var host = GameHost.Start();
        host.SetScreenSize(width, height);
        PreferenceStore.SetInt(GameSequenceManager.ProgressionStepKey, step);
        host.LoadScene("Main");
        GameHost.Started(host);
        return host;
    }

    /// <summary>Runs frames until the rig stands where it is heading (and the extra condition holds).</summary>
    private static void Settle(EngineHost host, string what, Func<bool>? also = null, int maxFrames = 60 * 6)
        => host.StepUntil(what, () => (also is null || also()) && Vector3.Distance(Rig.Transform.Position, Rig.Goal()) < 0.05f, maxFrames);

    private static void GateOpen(EngineHost host)
        => host.StepUntil("the step gate opens", () => GameSequenceManager.Instance!.CanChangeStep, 60);

    private static CameraRoom Room(string name) => Rig.Rooms.Single(r => r.name == name);

    /// <summary>Every corner of the room's box lies in front of the camera and inside the viewport; the answer is how much of the free view the room spans.</summary>
    private static float AssertFits(CameraRoom room, string what)
    {
        var camera = Rig.Camera!;
        float lowX = 1f, highX = 0f, lowY = 1f, highY = 0f;
        for (var i = 0; i < 8; i++)
        {
            var corner = RoomFraming.Corner(room.min, room.max, i);
            var v = camera.WorldToViewportPoint(corner);
            Assert.True(v.Z > 0f && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f,
                $"{what}: corner {corner} of '{room.name}' is at {v} in the viewport (camera at {camera.Transform.Position})");
            lowX = MathF.Min(lowX, v.X);
            highX = MathF.Max(highX, v.X);
            lowY = MathF.Min(lowY, v.Y);
            highY = MathF.Max(highY, v.Y);
        }
        return MathF.Max(highX - lowX, highY - lowY);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_room_the_carer_is_in_fits_the_screen_wherever_the_carer_stands_in_it(int width, int height)
    {
        using var host = StartAt(13, width, height);
        Settle(host, "the opening view ends and the camera settles", () => !Rig.IsShowingOverview);
        foreach (var name in new[] { "First room", "Right room", "Garden", "Front room" })
        {
            var room = Room(name);
            var inset = new Vector3(1.2f, 0f, 1.2f);
            Vector3[] spots =
            [
                ((room.min + room.max) * 0.5f) with { Y = 0f },
                room.min with { Y = 0f } + inset,
                new(room.max.X - inset.X, 0f, room.max.Z - inset.Z),
                new(room.min.X + inset.X, 0f, room.max.Z - inset.Z),
                new(room.max.X - inset.X, 0f, room.min.Z + inset.Z),
            ];
            foreach (var spot in spots)
            {
                host.TeleportAndSettle(spot);
                Settle(host, $"the camera settles on '{name}' with the carer at {spot}");
                Assert.Same(room, Rig.CurrentRoom);
                var span = AssertFits(room, $"{width}x{height}, carer at {spot}");
                // Framed from the room's bounds: it fills most of the screen one way, not a fixed view far off.
                Assert.True(span > 0.6f, $"{width}x{height}: '{name}' spans only {span:0.00} of the view with the carer at {spot}");
            }
        }
    }

    [Fact]
    public void Turning_the_screen_refits_the_room()
    {
        using var host = GameHost.StartMain();
        var first = Room("First room");
        foreach (var (w, h) in new[] { (540, 960), (960, 540), (540, 960) })
        {
            host.SetScreenSize(w, h);
            host.Step();
            Settle(host, $"the camera settles at {w}x{h}");
            AssertFits(first, $"{w}x{h}");
        }
    }

    [Fact]
    public void The_step_that_opens_the_garden_moves_the_camera_there_and_back_to_the_carer()
    {
        using var host = StartAt(3);
        GateOpen(host);
        var camera = Rig.Camera!.Transform;
        ProgressionStepTests.Pay(host, "SlotDiaper");
        Assert.Null(Rig.RevealedRoom);
        var before = camera.Position;
        ProgressionStepTests.Pay(host, "SlotIvy");
        var garden = Room("Garden");
        Assert.Same(garden, Rig.RevealedRoom);
        Settle(host, "the camera settles on the garden", () => Rig.RevealedRoom == garden);
        Assert.True(camera.Position.Z > before.Z + 5f, $"the camera stayed near the carer: {before} -> {camera.Position}");
        AssertFits(garden, "while the garden is shown");
        Settle(host, "the camera comes back to the carer", () => Rig.RevealedRoom is null);
        Assert.Null(Rig.RevealedRoom);
        Assert.Same(Room("Right room"), Rig.CurrentRoom);
        AssertFits(Room("Right room"), "back with the carer");
    }

    [Theory]
    [InlineData(3, "Right room")]
    [InlineData(9, "Front room")]
    public void Each_step_that_opens_a_room_shows_that_room(int step, string name)
    {
        using var host = StartAt(step - 1);
        GateOpen(host);
        var sequence = GameSequenceManager.Instance!;
        var group = sequence.StepObject(step - 1)!.GetComponent<GameStepManager>()!;
        foreach (var slot in group.Slots) ProgressionStepTests.Pay(host, slot!.Name);
        Assert.Equal(step, sequence.CurrentStep);
        Assert.Same(Room(name), Rig.RevealedRoom);
        Settle(host, $"the camera settles on '{name}'", () => Rig.RevealedRoom == Room(name));
        AssertFits(Room(name), "while it is shown");
    }

    [Fact]
    public void A_step_whose_new_slots_pop_up_in_another_room_shows_them_and_one_beside_the_carer_does_not_move()
    {
        using var host = StartAt(4);
        GateOpen(host);
        Settle(host, "the opening view ends and the camera settles", () => !Rig.IsShowingOverview);
        var sequence = GameSequenceManager.Instance!;
        sequence.TestOpenGarden();
        host.Step();
        // The garden's slot is paid in the garden; step 5's cribs pop up in the right room.
        ProgressionStepTests.Pay(host, "SlotGarden");
        Assert.Equal(5, sequence.CurrentStep);
        Assert.Same(Room("Garden"), Rig.CurrentRoom);
        Assert.Same(Room("Right room"), Rig.RevealedRoom);
        Settle(host, "the camera settles on the new cribs", () => Rig.RevealedRoom == Room("Right room"));
        AssertFits(Room("Right room"), "showing the new cribs");
        Settle(host, "the camera comes back to the carer", () => Rig.RevealedRoom is null);
        Assert.Null(Rig.RevealedRoom);

        // Paid in the right room, step 6's slots pop up in the same room: the camera stays with the carer.
        ProgressionStepTests.Pay(host, "SlotOmar");
        ProgressionStepTests.Pay(host, "SlotLily");
        Assert.Equal(6, sequence.CurrentStep);
        Assert.Same(Room("Right room"), Rig.CurrentRoom);
        Assert.Null(Rig.RevealedRoom);
    }

    [Fact]
    public void A_returning_player_first_sees_the_whole_building_as_it_stands_then_the_carers_room()
    {
        using var host = StartAt(9);
        Assert.True(Rig.IsShowingOverview);
        foreach (var room in Rig.Rooms) AssertFits(room, "the opening view");
        Settle(host, "the opening view gives way to the carer's room", () => !Rig.IsShowingOverview);
        Assert.False(Rig.IsShowingOverview);
        Assert.Same(Room("First room"), Rig.CurrentRoom);
        Assert.True(AssertFits(Room("First room"), "after the opening view") > 0.6f);
    }

    [Fact]
    public void A_fresh_install_opens_on_the_first_room_at_once()
    {
        using var host = StartAt(1);
        Assert.False(Rig.IsShowingOverview);
        Assert.True(AssertFits(Room("First room"), "first frame") > 0.6f);
    }
}
