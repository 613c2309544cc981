/*
 * Plays the samples scene station by station: keys, pointer drags and stick values go in through
 * the host, and the tests read back where the pieces, the camera or the solvers end up. Start
 * loads the gallery on an upright screen at 60 frames per second and chooses a station by its
 * index; Gallery and Piece then find the live objects. Since the frame time is fixed, waits given
 * in seconds and in frames can be converted: 60 * 5 frames are five seconds.
 */
using Game.Tests.Support;

namespace Game.Tests.Samples;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class does not overlap with
/// others under the same collection name.
/// </summary>
[Collection(ProcessWideState.Name)]
public class SamplesGalleryTests
{
    private static EngineHost Start(int station = 0)
    {
        var host = GameHost.Start();
        host.FrameTime = 1f / 60f;
        host.SetScreenSize(1080, 1920);
        host.LoadScene("Samples");
        // The gallery has to be started before a station can be chosen on it.
        GameHost.Started(host);
        Gallery.Choose(station);
        // What the chosen station shows only while chosen comes on and starts.
        GameHost.Started(host);
        return host;
    }

    private static SamplesGallery Gallery => GameHost.Find<SamplesGallery>();

    /// <summary>
    /// Only a direct child of a station counts, so a deeper part with the same name is not picked
    /// up. Single throws if no piece or more than one fits.
    /// </summary>
    private static Transform Piece(string name) => EngineObject.FindObjectsOfType<Transform>().Single(t => t.Name == name && t.Parent?.GetComponent<GalleryStation>() is not null);

    [Fact]
    public void Every_station_is_titled_and_only_the_chosen_one_listens_as_tab_walks_the_gallery()
    {
        using var host = Start();
        var gallery = Gallery;
        Assert.Equal(9, gallery.Stations.Count);
        Assert.All(gallery.Stations, s => Assert.False(string.IsNullOrWhiteSpace(s.Title)));
        // Runs one step past the last index to cover the wrap: with nine stations, i = 9 gives 9 %
        // 9 = 0, the first station again.
        for (var i = 1; i <= gallery.Stations.Count; i++)
        {
            host.PressKey(KeyCode.Tab);
            // Press and release each get a frame of their own, so that the next round's Tab counts
            // as a new press.
            host.Step();
            host.ReleaseKey(KeyCode.Tab);
            host.Step();
            var chosen = i % gallery.Stations.Count;
            Assert.Equal(chosen, gallery.Current);
            foreach (var input in EngineObject.FindObjectsOfType<MouseInputController>())
            {
                var station = input.Transform.Parent!.GetComponent<GalleryStation>();
                // Checks both ways at once: the chosen station's input must be on, and the input
                // of any other station must be off.
                Assert.Equal(station == gallery.Stations[chosen], input.IsInputEnabled);
            }
        }
        // The walk has wrapped round to station 0, so its title must be among the texts shown.
        Assert.Contains(EngineObject.FindObjectsOfType<Text>(), t => t.Value.Contains(gallery.Stations[0].Title));
    }

    [Fact]
    public void The_joystick_station_plays_by_keyboard_mouse_and_gamepad()
    {
        using var host = Start(0);
        var rover = Piece("Rover");
        var start = rover.Position;
        // Each input held for a second, then a moment to coast.
        host.PressKey(KeyCode.D);
        host.StepSeconds(1f);
        host.ReleaseKey(KeyCode.D);
        host.StepSeconds(0.3f);
        Assert.True(rover.Position.X - start.X > 1f, $"keys moved it {rover.Position - start}");

        // The start is taken anew for each device. The three push along +X, +Z and -X in turn, so
        // a move made by one does not count for the next.
        start = rover.Position;
        host.Drag(new Vector2(540f, 700f), new Vector2(540f, 1000f), 10);
        host.StepSeconds(1f);
        host.PointerUp(new Vector2(540f, 1000f));
        host.StepSeconds(0.3f);
        Assert.True(rover.Position.Z - start.Z > 1f, $"the drag moved it {rover.Position - start}");

        start = rover.Position;
        host.SetJoystick(-1f, 0f);
        host.StepSeconds(1f);
        host.SetJoystick(null, null);
        host.StepSeconds(0.3f);
        Assert.True(start.X - rover.Position.X > 1f, $"the stick moved it {rover.Position - start}");
    }

    [Fact]
    public void The_third_person_station_drives_forward_with_the_stick_and_turns_with_it()
    {
        using var host = Start(1);
        var tank = Piece("Tank");
        var start = tank.Position;
        host.SetJoystick(0f, 1f);
        host.StepSeconds(1f);
        Assert.True(tank.Position.Z - start.Z > 1f, $"{tank.Position - start}");
        var heading = Rotation.ToEulerAngles(tank.Rotation).Y;
        host.SetJoystick(1f, 0f);
        host.StepSeconds(1f);
        host.SetJoystick(null, null);
        host.Step(5);
        var turned = Rotation.ToEulerAngles(tank.Rotation).Y - heading;
        // Brings the difference into 0 to 360, so that a turn across the wrap still reads right:
        // from 350 to 10 is -340, which becomes 20. A turn of 20 the other way becomes 340 and
        // fails.
        Assert.InRange((turned + 360f) % 360f, 5f, 180f);
    }

    [Fact]
    public void The_camera_key_switches_between_the_four_rigs_each_on_alone_and_following_the_station()
    {
        using var host = Start(6);
        var camera = Camera.Main!;
        // Listed in the order in which the camera key steps through them, because the loop
        // compares each index with Gallery.Rig.
        var rigs = new Behaviour[]
        {
            camera.GameObject.GetComponent<SimpleCameraFollower>()!, camera.GameObject.GetComponent<LookAtCameraFollower>()!,
            camera.GameObject.GetComponent<ThirdPersonCameraFollower>()!, camera.GameObject.GetComponent<OrbitCamera>()!,
        };
        var focus = Gallery.Stations[6].Focus;
        for (var r = 0; r < 4; r++)
        {
            Assert.Equal(r, Gallery.Rig);
            for (var k = 0; k < 4; k++) Assert.Equal(k == r, rigs[k].Enabled);
            // A rig frames the station when it is 4 to 30 units away and looks within about 37
            // degrees of the focus, which is where the dot product is 0.8. It gets five seconds,
            // as a rig may have to travel from where the one before it stood.
            host.StepUntil($"rig {r} frames the station", () => Vector3.Distance(camera.Transform.Position, focus.Position) is >= 4f and <= 30f
                && Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(focus.Position - camera.Transform.Position)) > 0.8f, 60 * 5);
            Assert.InRange(Vector3.Distance(camera.Transform.Position, focus.Position), 4f, 30f);
            var toFocus = Vector3.Normalize(focus.Position - camera.Transform.Position);
            Assert.True(Vector3.Dot(camera.Transform.Forward, toFocus) > 0.8f, $"rig {r} looks away");
            host.PressKey(KeyCode.C);
            host.Step();
            host.ReleaseKey(KeyCode.C);
            host.Step();
        }
        // Four presses from rig 0 lead back to rig 0.
        Assert.Equal(0, Gallery.Rig);
    }

    [Fact]
    public void Kicked_bodies_of_the_constraint_station_come_back_to_their_shapes()
    {
        using var host = Start(4);
        var solvers = EngineObject.FindObjectsOfType<ConstraintSolver>();
        Assert.Equal(16, solvers.Count);
        // Three seconds of its own motion first (its bodies never come to rest).
        host.StepSeconds(3f);
        host.PressKey(KeyCode.Space);
        host.Step();
        host.ReleaseKey(KeyCode.Space);
        // Three frames after the kick: some body is still flying fast.
        host.Step(3);
        Assert.Contains(solvers, s => s.velocity.Length() > 2f);
        var path = Piece("Path").GameObject.GetComponent<SplineComputer>()!;
        float FromPath(ConstraintSolver solver) => Vector3.Distance(solver.position, path.Project(solver.position).Position);
        // The name decides the rule: a Tube body must be within 0.8 of the spline, an Out body
        // more than 1.6 from it, and the others pass at once. All must hold in the same frame,
        // within twelve seconds.
        host.StepUntil("the kicked bodies come back to their shapes", () => solvers.All(s => s.Name.StartsWith("Tube", StringComparison.Ordinal) ? FromPath(s) < 0.8f
            : !s.Name.StartsWith("Out", StringComparison.Ordinal) || FromPath(s) > 1.6f), 60 * 12);
        // The same limits as in the wait, 0.6 + 0.2 and 1.8 - 0.2, are checked again for each
        // body, so that a failure names the body and its distance.
        foreach (var solver in solvers.Where(s => s.Name.StartsWith("Tube", StringComparison.Ordinal)))
        {
            var distance = Vector3.Distance(solver.position, path.Project(solver.position).Position);
            Assert.True(distance < 0.6f + 0.2f, $"{solver.Name} {distance} from the spline");
        }
        foreach (var solver in solvers.Where(s => s.Name.StartsWith("Out", StringComparison.Ordinal)))
        {
            var distance = Vector3.Distance(solver.position, path.Project(solver.position).Position);
            Assert.True(distance > 1.8f - 0.2f, $"{solver.Name} {distance} from the spline");
        }
    }

    [Fact]
    public void A_steady_gallery_frame_allocates_nothing()
    {
        // This station's bodies never come to rest, so the measured frames have real solver work
        // in them.
        using var host = Start(4);
        // Twenty seconds of warm-up: pools, caches and the first routines have run; nothing to wait on by name.
        host.StepSeconds(20f);
        // The counter covers the current thread only, so what other threads allocate is not seen.
        // The 120 frames after it are two seconds of play, and a single small object created in
        // any of them on this thread fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
