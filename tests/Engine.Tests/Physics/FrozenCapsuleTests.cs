/*
 * Runs a capsule with frozen height and tilt against walls, corners, slopes, a door and falling or
 * flying bodies, and checks where it ends up. BuildCharacter makes the capsule inside the scene
 * callback and gives it a VelocityDriver, which supplies its velocity and records its position and
 * rotation. The tests step the host, then read those records, with AssertUpright going through the
 * whole run and not just its end. The last test uses a TurningRunner instead, which keeps the
 * lowest and highest heights over a far longer run.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

/// <summary>
/// The character's body: a capsule frozen in height and tilt (mask 84) whose velocity is set in
/// every physics step. Whatever it runs into, it must slide, stop, keep its height and stay upright.
/// </summary>
public sealed class FrozenCapsuleTests : IDisposable
{
    /// <summary>
    /// 84 is 64 + 16 + 4, three flags. Movement in x and z and turning about y stay free.
    /// </summary>
    private const int CharacterMask = 84;
    private readonly EngineHost _host = PhysicsScene.Start();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The capsule is 2 high and centred on its pivot, so the default start at y = 1 puts its
    /// bottom exactly on a floor whose top is 0. Call it while the scene is loading, as the tests
    /// do.
    /// </summary>
    private static VelocityDriver BuildCharacter(Vector3 velocity, Vector3? start = null)
    {
        var go = new GameObject("Player");
        go.Transform.Position = start ?? new Vector3(0f, 1f, 0f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 2f;
        var rb = go.AddComponent<Rigidbody>();
        rb.constraints = (RigidbodyConstraints)CharacterMask;
        var driver = go.AddComponent<VelocityDriver>();
        driver.velocity = velocity;
        return driver;
    }

    /// <summary>
    /// Looks at every recorded step, so a hop or a tilt that later corrects itself still fails.
    /// </summary>
    private static void AssertUpright(VelocityDriver driver, float height)
    {
        for (var i = 0; i < driver.Positions.Count; i++)
        {
            Assert.Equal(height, driver.Positions[i].Y, 4);
            // Turning about y leaves this vector alone, so only tilt lowers its y, which is the
            // cosine of the angle: 0.99999 allows about a quarter of a degree.
            var up = Vector3.Transform(Vector3.UnitY, driver.Rotations[i]);
            Assert.True(up.Y > 0.99999f, $"tipped at step {i}: up = {up}");
        }
    }

    [Fact]
    public void Mask_84_is_freeze_height_and_tilt()
    {
        Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ,
            (RigidbodyConstraints)CharacterMask);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Running_straight_into_a_wall_stops_at_its_face(bool byVelocityChange)
    {
        VelocityDriver driver = null!;
        _host.LoadScene("T", _ =>
        {
            PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            PhysicsScene.Box("Wall", new Vector3(3, 2, 0), new Vector3(1, 4, 10));
            driver = BuildCharacter(new Vector3(5, 0, 0));
            driver.byVelocityChange = byVelocityChange;
        });
        // Ten seconds of pushing: the contact must not wind up a spin about the free axis either.
        _host.Step(500);
        Assert.InRange(driver.GetComponent<Rigidbody>()!.AngularVelocity.Y, -0.05f, 0.05f);

        var last = driver.Positions[^1];
        // The wall's face is at 3 - 0.5 = 2.5 and the capsule's radius is 0.5, so it should stop
        // at 2. The small margin above 2 allows for slight overlap in the contact.
        Assert.InRange(last.X, 1.95f, 2.02f);
        Assert.InRange(last.Z, -0.05f, 0.05f);
        // Stopped: the last half second it does not creep through.
        Assert.InRange(driver.Positions[^1].X - driver.Positions[^25].X, -0.01f, 0.01f);
        AssertUpright(driver, 1f);
    }

    [Fact]
    public void Running_at_a_wall_at_an_angle_slides_along_it()
    {
        VelocityDriver driver = null!;
        _host.LoadScene("T", _ =>
        {
            PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            PhysicsScene.Box("Wall", new Vector3(3, 2, 0), new Vector3(1, 4, 40));
            // At 45 degrees the speed of 5 splits into about 3.5 toward the wall and 3.5 along it;
            // the wall may take only the first part.
            driver = BuildCharacter(Vector3.Normalize(new Vector3(1, 0, 1)) * 5f);
        });
        _host.Step(120);

        var last = driver.Positions[^1];
        Assert.InRange(last.X, 1.95f, 2.02f);
        // Still moving along the wall at the end.
        Assert.True(driver.Positions[^1].Z - driver.Positions[^11].Z > 0.2f, $"not sliding: {driver.Positions[^11]} -> {last}");
        AssertUpright(driver, 1f);
    }

    [Fact]
    public void Running_into_a_corner_stops_in_it()
    {
        VelocityDriver driver = null!;
        _host.LoadScene("T", _ =>
        {
            PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            PhysicsScene.Box("WallX", new Vector3(3, 2, 0), new Vector3(1, 4, 10));
            PhysicsScene.Box("WallZ", new Vector3(0, 2, 3), new Vector3(10, 4, 1));
            // The unequal direction makes it meet WallZ first, at z = 2 after about 0.42 s, and
            // then slide along that wall until WallX stops it too.
            driver = BuildCharacter(Vector3.Normalize(new Vector3(1, 0, 1.3f)) * 6f);
        });
        _host.Step(150);

        var last = driver.Positions[^1];
        Assert.InRange(last.X, 1.9f, 2.02f);
        Assert.InRange(last.Z, 1.9f, 2.02f);
        AssertUpright(driver, 1f);
    }

    [Fact]
    public void A_blow_from_a_heavy_box_at_head_height_neither_lifts_nor_tips_it()
    {
        VelocityDriver driver = null!;
        _host.LoadScene("T", _ =>
        {
            PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            // The crate spans y 1.5 to 2.1, level with the capsule's rounded top, and sits 0.3 off
            // in z. The blow is therefore high and off-centre, which would tip and turn a free
            // body.
            var box = PhysicsScene.Box("Crate", new Vector3(-3, 1.8f, 0.3f), new Vector3(0.6f, 0.6f, 0.6f));
            var rb = box.GameObject.AddComponent<Rigidbody>();
            rb.mass = 20f;
            rb.useGravity = false;
            rb.Velocity = new Vector3(12, 0, 0);
            rb.AngularVelocity = new Vector3(3, 0, 5);
            // The driver asks for no speed, so the movement checked at the end can only come from
            // the crate.
            driver = BuildCharacter(Vector3.Zero);
        });
        _host.Step(100);

        AssertUpright(driver, 1f);
        // It was pushed along the ground by the blow.
        Assert.True(driver.Positions[^1].X > 0.1f, $"not pushed: {driver.Positions[^1]}");
    }

    [Fact]
    public void Turning_by_setting_the_rotation_each_step_keeps_it_upright_against_a_wall()
    {
        VelocityDriver driver = null!;
        Rigidbody body = null!;
        _host.LoadScene("T", _ =>
        {
            PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            // The wall's face is at 1.7, so the capsule reaches it at x = 1.2 after about 15 steps
            // and keeps turning while pressed against it.
            PhysicsScene.Box("Wall", new Vector3(2.2f, 2, 0), new Vector3(1, 4, 10));
            driver = BuildCharacter(new Vector3(4, 0, 0));
            body = driver.GetComponent<Rigidbody>()!;
        });
        for (var i = 0; i < 80; i++)
        {
            // Covers a fifth of the remaining turn each step. After 80 steps next to nothing of
            // the 77 degrees is left, so the final check can round to a whole degree.
            body.Rotation = Quaternion.Normalize(Quaternion.Lerp(body.Rotation, Rotation.Euler(new Vector3(0, 77, 0)), 0.2f));
            _host.Step();
        }
        AssertUpright(driver, 1f);
        Assert.Equal(77f, Rotation.ToEulerAngles(driver.Transform.Rotation).Y, 0);
    }

    [Fact]
    public void On_the_floor_nothing_but_its_own_code_changes_its_speed()
    {
        VelocityDriver driver = null!;
        _host.LoadScene("T", _ =>
        {
            PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            driver = BuildCharacter(new Vector3(5, 0, 0));
        });
        var body = driver.GetComponent<Rigidbody>()!;
        _host.Step(10);
        // Otherwise the driver would set the speed back to 5 and hide the braking below.
        driver.Enabled = false;
        // Braking as the character does on release: keep 82.5 % of the velocity per step.
        var speeds = new List<float>();
        for (var i = 0; i < 2; i++)
        {
            body.Velocity += (Vector3.Zero - body.Velocity) * 0.175f;
            _host.Step();
            speeds.Add(body.Velocity.Length());
        }
        // 5 · 0.825 = 4.125, then 4.125 · 0.825 = 3.403. Friction from the floor would make either
        // value lower.
        Assert.Equal(4.125f, speeds[0], 4);
        Assert.Equal(3.403f, speeds[1], 3);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-30f)]
    [InlineData(60f)]
    public void A_sloped_or_overhanging_face_neither_lifts_nor_sinks_it(float slope)
    {
        VelocityDriver driver = null!;
        _host.LoadScene("T", _ =>
        {
            PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            var ramp = PhysicsScene.Box("Ramp", new Vector3(4, 1, 0), new Vector3(2, 6, 10));
            // Leaning one way or the other gives the contact a push with an upward or a downward
            // part, and the frozen height must hold against both.
            ramp.Transform.Rotation = Rotation.Euler(new Vector3(0, 0, slope));
            driver = BuildCharacter(new Vector3(5, 0, 1));
        });
        _host.Step(120);
        AssertUpright(driver, 1f);
        // The ramp is centred on x = 4, so staying under 3.5 means the capsule was held on the
        // near side.
        Assert.True(driver.Positions[^1].X < 3.5f, $"went through the ramp: {driver.Positions[^1]}");
    }

    [Fact]
    public void A_ball_dropped_on_its_head_neither_sinks_nor_tips_it()
    {
        VelocityDriver driver = null!;
        _host.LoadScene("T", _ =>
        {
            PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            // Lands about 0.7 s in, slightly off the capsule's axis, so its weight of 50 would
            // both press the character down and tip it.
            var ball = PhysicsScene.Ball("Ball", new Vector3(0.2f, 5, 0.1f), radius: 0.4f, gravity: true);
            ball.mass = 50f;
            driver = BuildCharacter(Vector3.Zero);
        });
        _host.Step(100);
        AssertUpright(driver, 1f);
    }

    [Fact]
    public void A_door_blocks_while_it_is_on_and_lets_the_character_through_once_switched_off()
    {
        VelocityDriver driver = null!;
        GameObject door = null!;
        _host.LoadScene("T", _ =>
        {
            PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            door = PhysicsScene.Box("Door", new Vector3(3, 2, 0), new Vector3(0.5f, 4, 4)).GameObject;
            driver = BuildCharacter(new Vector3(5, 0, 0));
        });
        _host.Step(60);
        // The door's face is at 3 - 0.25 = 2.75; less the radius of 0.5, the character waits at
        // about 2.25.
        Assert.InRange(driver.Transform.Position.X, 2.1f, 2.3f);

        door.SetActive(false);
        // 40 steps at speed 5 cover 4 units, from 2.25 to about 6.25, which is past the doorway
        // only if nothing remains of the collider.
        _host.Step(40);
        Assert.True(driver.Transform.Position.X > 5f, $"still held at {driver.Transform.Position}");
        AssertUpright(driver, 1f);
    }

    [Fact]
    public void Turning_while_running_for_a_long_time_keeps_the_height_exactly()
    {
        // The carer's build: pivot at its feet, centre of mass above it, scaled; walls to bounce in.
        TurningRunner runner = null!;
        _host.LoadScene("T", _ =>
        {
            PhysicsScene.Box("Floor", new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 20));
            PhysicsScene.Box("North", new Vector3(0, 1, 6), new Vector3(14, 2, 1));
            PhysicsScene.Box("South", new Vector3(0, 1, -6), new Vector3(14, 2, 1));
            PhysicsScene.Box("East", new Vector3(6, 1, 0), new Vector3(1, 2, 14));
            PhysicsScene.Box("West", new Vector3(-6, 1, 0), new Vector3(1, 2, 14));
            var go = new GameObject("Carer");
            go.Transform.LocalScale = new Vector3(1.15f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.45f;
            capsule.height = 2f;
            // Half the height of 2, so the capsule's bottom is at the pivot, y = 0, and stays
            // there when the scale of 1.15 is applied.
            capsule.center = new Vector3(0, 1, 0);
            go.AddComponent<Rigidbody>().useGravity = false;
            go.GetComponent<Rigidbody>()!.constraints = (RigidbodyConstraints)CharacterMask;
            runner = go.AddComponent<TurningRunner>();
        });
        // Rounding in each turn used to be taken as the new height to hold: the body sank by about
        // a hundred-millionth of a unit per step until, hours later, it was deep enough in the floor
        // for the solver to throw it out of the world.
        _host.Step(20_000);
        // Compared without tolerance: a loss of a hundred-millionth per step adds up to only about
        // 0.0002 over this run, which a loose range would let pass.
        Assert.Equal(0f, runner.lowestHeight);
        Assert.Equal(0f, runner.highestHeight);
        var p = runner.Transform.Position;
        // The walls are centred 6 units out with inner faces at 5.5, so passing 6 means it has
        // gone into or through one.
        Assert.InRange(p.X, -6f, 6f);
        Assert.InRange(p.Z, -6f, 6f);
    }
}
