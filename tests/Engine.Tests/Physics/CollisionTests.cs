using System.Numerics;

namespace Engine.Tests.PhysicsTests;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Physics = Engine.Physics.Physics;

/// <summary>A ball of radius 0.5 dropped from y = 2 onto a floor whose top is y = 0.</summary>
public sealed class CollisionTests : IDisposable
{
    private readonly EngineHost _host = PhysicsScene.Start();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The variables are filled inside the callback, so the tuple is valid only because LoadScene
    /// has run it by the time it returns. The floor is 1 thick and centred at y = -0.5, which puts
    /// its top at 0.
    /// </summary>
    private (ContactProbe Floor, ContactProbe Ball, Rigidbody Body) BuildDrop()
    {
        ContactProbe floor = null!, ball = null!;
        Rigidbody body = null!;
        _host.LoadScene("T", _ =>
        {
            floor = PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).GameObject.AddComponent<ContactProbe>();
            body = PhysicsScene.Ball("Ball", new Vector3(0, 2, 0), radius: 0.5f, gravity: true);
            ball = body.GameObject.AddComponent<ContactProbe>();
        });
        return (floor, ball, body);
    }

    [Fact]
    public void Landing_gives_one_enter_to_both_objects_with_point_and_normal_toward_each()
    {
        var (floor, ball, body) = BuildDrop();
        // At 0.02 s a step this is 2 s. The ball falls 1.5 units in about 0.55 s, so it has landed
        // by step 28 or so and rests for the remaining steps.
        _host.Step(100);

        // Single fails on a second match too, so a ball that left the floor and touched it again
        // would be caught here.
        Assert.Single(ball.Events, e => e.StartsWith("CollisionEnter Floor", StringComparison.Ordinal));
        Assert.Single(floor.Events, e => e.StartsWith("CollisionEnter Ball", StringComparison.Ordinal));
        Assert.DoesNotContain(ball.Events, e => e.StartsWith("CollisionExit", StringComparison.Ordinal));
        // The two probes see the same contact from opposite sides: up for the ball, down for the
        // floor.
        Assert.True(ball.LastNormal.Y > 0.99f, $"ball's normal {ball.LastNormal}");
        Assert.True(floor.LastNormal.Y < -0.99f, $"floor's normal {floor.LastNormal}");
        Assert.Equal(0f, ball.LastPoint.Y, 1);
        Assert.Equal(0.5f, body.Position.Y, 1);
        // Resting on the floor sends stay on every later step.
        Assert.Contains("CollisionStay Floor @100", ball.Events);
    }

    [Fact]
    public void Lifting_the_ball_off_the_floor_sends_exit_to_both()
    {
        var (floor, ball, body) = BuildDrop();
        _host.Step(100);
        // Moves the ball 4.5 units clear of the floor, with its velocity zeroed, so the one step
        // that follows must find the contact gone and report it as step 101.
        body.Position = new Vector3(0, 5, 0);
        body.Velocity = Vector3.Zero;
        _host.Step();

        Assert.Equal("CollisionExit Floor @101", ball.Events[^1]);
        Assert.Equal("CollisionExit Ball @101", floor.Events[^1]);
    }

    [Fact]
    public void Destroying_the_ball_while_it_rests_sends_exit_to_the_floor_only()
    {
        var (floor, ball, body) = BuildDrop();
        _host.Step(100);
        EngineObject.Destroy(body.GameObject);
        // Counted after Destroy but before the next step, so a notice sent to the destroyed ball
        // during the three steps would raise the count.
        var heard = ball.Events.Count;
        _host.Step(3);

        Assert.Equal("CollisionExit Ball @101", floor.Events[^1]);
        Assert.Equal(heard, ball.Events.Count);
    }

    [Fact]
    public void An_ignored_pair_passes_through_without_notices()
    {
        var (floor, ball, body) = BuildDrop();
        Physics.IgnoreCollision(floor.GetComponent<Collider>()!, body.GetComponent<Collider>()!);
        // One second of free fall takes the ball from 2 to about -2.9, well past the floor, if
        // nothing stops it.
        _host.Step(50);
        Assert.True(body.Position.Y < -1f);
        Assert.Empty(ball.Events);
        Assert.Empty(floor.Events);
    }

    [Fact]
    public void Ignoring_a_resting_pair_drops_the_ball_through_with_an_exit()
    {
        var (floor, ball, body) = BuildDrop();
        _host.Step(100);
        // Here the contact already exists, so ignoring the pair has to end it: both sides hear an
        // exit on the next step, and 30 steps of falling carry the ball below the floor's top.
        Physics.IgnoreCollision(floor.GetComponent<Collider>()!, body.GetComponent<Collider>()!);
        _host.Step(30);

        Assert.True(body.Position.Y < 0f, $"still on the floor: {body.Position}");
        Assert.Equal("CollisionExit Floor @101", ball.Events[^1]);
        Assert.Equal("CollisionExit Ball @101", floor.Events[^1]);
    }

    [Fact]
    public void Ignoring_the_layers_of_a_resting_pair_drops_the_ball_through()
    {
        var (floor, ball, body) = BuildDrop();
        body.GameObject.Layer = 8;
        _host.Step(100);
        // The floor was left on layer 0 and the ball is on 8, so this switches off just the pair
        // that is touching. As with a single ignored pair, the exit must come on the very next
        // step.
        Physics.IgnoreLayerCollision(0, 8);
        _host.Step(30);

        Assert.True(body.Position.Y < 0f, $"still on the floor: {body.Position}");
        Assert.Equal("CollisionExit Floor @101", ball.Events[^1]);
    }

    [Fact]
    public void Ignoring_a_layer_pair_lets_it_pass_through_and_undoing_it_restores_contact()
    {
        var (floor, _, body) = BuildDrop();
        body.GameObject.Layer = 8;
        Physics.IgnoreLayerCollision(0, 8);
        // Asks with the layers in the other order: the setting belongs to the pair, not to a
        // direction.
        Assert.True(Physics.GetIgnoreLayerCollision(8, 0));
        _host.Step(40);
        // A ball held by the floor would rest at 0.5, so anything under 0.4 has gone through.
        Assert.True(body.Position.Y < 0.4f);
        Assert.Empty(floor.Events);

        Physics.IgnoreLayerCollision(0, 8, ignore: false);
        // Starts the second drop like the first; without the reset the ball would keep the speed
        // it gained while falling through.
        body.Position = new Vector3(0, 2, 0);
        body.Velocity = Vector3.Zero;
        _host.Step(100);
        Assert.Equal(0.5f, body.Position.Y, 1);
    }

    [Fact]
    public void A_body_on_a_parent_carries_its_childs_collider_and_both_objects_hear_the_contact()
    {
        ContactProbe parent = null!, child = null!;
        Rigidbody body = null!;
        _host.LoadScene("T", _ =>
        {
            PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var root = new GameObject("Root");
            root.Transform.Position = new Vector3(0, 3, 0);
            body = root.AddComponent<Rigidbody>();
            parent = root.AddComponent<ContactProbe>();
            var foot = new GameObject("Foot");
            foot.Transform.SetParent(root.Transform, false);
            // The foot starts at y = 2, one below the root. When its sphere rests at 0.5, the root
            // that carries the body is at 1.5, the height checked below.
            foot.Transform.LocalPosition = new Vector3(0, -1, 0);
            foot.AddComponent<SphereCollider>().radius = 0.5f;
            child = foot.AddComponent<ContactProbe>();
        });
        _host.Step(120);

        Assert.Equal(body, body.GetComponentInChildren<Collider>()!.AttachedRigidbody);
        Assert.Equal(1.5f, body.Position.Y, 1);
        // The collider sits on the child and the body on the parent, yet one landing must reach
        // the probes on both.
        Assert.Contains(parent.Events, e => e.StartsWith("CollisionEnter Floor", StringComparison.Ordinal));
        Assert.Contains(child.Events, e => e.StartsWith("CollisionEnter Floor", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_static_colliders_that_overlap_hear_nothing()
    {
        ContactProbe a = null!;
        _host.LoadScene("T", _ =>
        {
            a = PhysicsScene.Box("A", Vector3.Zero, Vector3.One).GameObject.AddComponent<ContactProbe>();
            // The boxes overlap by half a unit, but neither has a Rigidbody.
            PhysicsScene.Box("B", new Vector3(0.5f, 0, 0), Vector3.One);
        });
        _host.Step(5);
        Assert.Empty(a.Events);
    }

    [Fact]
    public void A_kinematic_body_moved_with_MovePosition_pushes_a_dynamic_one()
    {
        Rigidbody pusher = null!, ball = null!;
        _host.LoadScene("T", _ =>
        {
            pusher = PhysicsScene.Ball("Pusher", new Vector3(-2, 0, 0), radius: 0.5f);
            pusher.isKinematic = true;
            ball = PhysicsScene.Ball("Ball", Vector3.Zero, radius: 0.5f);
        });
        for (var i = 1; i <= 30; i++)
        {
            // The pusher ends at x = -0.5. The balls touch when their centres are 1 apart, which
            // happens at x = -1 on step 20, so the last ten steps should push the ball about 0.5;
            // the test asks for 0.3.
            pusher.MovePosition(new Vector3(-2 + 0.05f * i, 0, 0));
            _host.Step();
            Assert.Equal(-2 + 0.05f * i, pusher.Transform.Position.X, 4);
        }
        Assert.True(ball.Position.X > 0.3f, $"ball not pushed: {ball.Position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MoveRotation_turns_the_body_to_the_rotation_in_one_step(bool kinematic)
    {
        Rigidbody body = null!;
        _host.LoadScene("T", _ =>
        {
            body = PhysicsScene.Ball("Ball", Vector3.Zero);
            body.isKinematic = kinematic;
            // With no angular drag, spin left over from the turn could not be damped away before
            // the check for zero.
            body.angularDrag = 0f;
        });
        var target = Rotation.Euler(new Vector3(0, 40, 0));
        body.MoveRotation(target);
        _host.Step();
        Assert.True(Rotation.Angle(target, body.Transform.Rotation) < 0.01f, $"at {Rotation.ToEulerAngles(body.Transform.Rotation)}");
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void A_copied_body_simulates_on_its_own()
    {
        Rigidbody original = null!;
        _host.LoadScene("T", _ => original = PhysicsScene.Ball("Ball", Vector3.Zero));
        original.Velocity = new Vector3(1, 0, 0);
        // Placed 5 units away in z so that the copy and the original cannot touch and disturb each
        // other's velocity.
        var copy = EngineObject.Instantiate(original.GameObject, new Vector3(0, 0, 5), Quaternion.Identity).GetComponent<Rigidbody>()!;
        copy.Velocity = new Vector3(-1, 0, 0);
        _host.Step(10);

        Assert.Equal(2, _host.Runtime.GetSubsystem<PhysicsWorld>().BodyCount);
        // Ten steps of 0.02 s at speed 1 give 0.2, and the copy goes the same distance the other
        // way.
        Assert.Equal(0.2f, original.Position.X, 4);
        Assert.Equal(-0.2f, copy.Position.X, 4);
        Assert.Equal(5f, copy.Position.Z, 4);
    }
}
