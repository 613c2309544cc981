/*
 * Checks which trigger notices each side of a pair receives, and at which step. Probes on the zone
 * and on the ball record notices as text with the step number, and the tests compare whole lists,
 * so a missing, doubled or late notice fails. Many tests start from BuildCrossing and some change
 * the scene part-way; Crossing supplies the list for an undisturbed pass. Notices come from
 * stepping the host, so a change made between steps shows up in the next step at the earliest.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Physics = Engine.Physics.Physics;

/// <summary>
/// A ball moving at 5 units per second (0.1 per step) crosses a 2-unit box trigger centred on the
/// origin. Starting at x = −3.02 with radius 0.25 it first overlaps after step 18 (x = −1.22) and
/// is first clear after step 43 (x = 1.28).
/// </summary>
public sealed class TriggerTests : IDisposable
{
    private const int EnterStep = 18;
    private const int ExitStep = 43;
    private readonly EngineHost _host = PhysicsScene.Start();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Loads the crossing scene but does not step it, so a test can still change the bodies, add
    /// components or ignore the pair before step 1. The locals are filled inside the load callback,
    /// which must have run by the time LoadScene returns.
    /// </summary>
    private (ContactProbe Zone, ContactProbe Ball, Rigidbody Body, BoxCollider Trigger) BuildCrossing()
    {
        ContactProbe zone = null!, ball = null!;
        Rigidbody body = null!;
        BoxCollider trigger = null!;
        _host.LoadScene("T", _ =>
        {
            trigger = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            zone = trigger.GameObject.AddComponent<ContactProbe>();
            // The odd 0.02 keeps the contact limits between two steps. After step 17 the ball's
            // front is at −1.07 and after step 18 at −0.97, so rounding cannot shift the enter at
            // −1 to another step.
            body = PhysicsScene.Ball("Ball", new Vector3(-3.02f, 0, 0));
            body.Velocity = new Vector3(5, 0, 0);
            ball = body.GameObject.AddComponent<ContactProbe>();
        });
        return (zone, ball, body, trigger);
    }

    /// <summary>
    /// Builds one enter, a stay for each of steps 19 to 42, and one exit: 26 entries. The step that
    /// enters and the step that exits give no stay of their own. The argument is the name of the
    /// other object, so the zone's list says "Ball" and the ball's says "Zone".
    /// </summary>
    private static List<string> Crossing(string other)
    {
        var expected = new List<string> { $"TriggerEnter {other} @{EnterStep}" };
        for (var s = EnterStep + 1; s < ExitStep; s++) expected.Add($"TriggerStay {other} @{s}");
        expected.Add($"TriggerExit {other} @{ExitStep}");
        return expected;
    }

    [Fact]
    public void Crossing_gives_enter_on_the_first_overlapping_step_stay_on_each_step_inside_and_exit_on_the_first_step_outside()
    {
        var (zone, ball, _, _) = BuildCrossing();
        _host.Step(60);

        Assert.Equal(Crossing("Ball"), zone.Events);
        Assert.Equal(Crossing("Zone"), ball.Events);
    }

    /// <summary>
    /// The velocity is compared exactly, so even a tiny push or drag would fail. After 60 steps the
    /// ball is at −3.02 + 6 = 2.98, well past the zone.
    /// </summary>
    [Fact]
    public void A_trigger_never_pushes()
    {
        var (_, _, body, _) = BuildCrossing();
        _host.Step(60);
        Assert.Equal(new Vector3(5, 0, 0), body.Velocity);
        Assert.Equal(-3.02f + 60 * 0.1f, body.Position.X, 3);
    }

    /// <summary>
    /// The sphere is carried by its transform from x = −3 to 3, straight through the zone. Neither
    /// object has a Rigidbody, and a pair needs one on at least one side to give notices.
    /// </summary>
    [Fact]
    public void Two_colliders_without_bodies_get_nothing()
    {
        ContactProbe zone = null!;
        Transform mover = null!;
        _host.LoadScene("T", _ =>
        {
            var trigger = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            zone = trigger.GameObject.AddComponent<ContactProbe>();
            var go = new GameObject("Static");
            go.Transform.Position = new Vector3(-3, 0, 0);
            go.AddComponent<SphereCollider>().radius = 0.25f;
            go.AddComponent<ContactProbe>();
            mover = go.Transform;
        });
        for (var i = 0; i < 60; i++)
        {
            mover.Position += new Vector3(0.1f, 0, 0);
            _host.Step();
        }
        Assert.Empty(zone.Events);
        Assert.Empty(mover.GetComponent<ContactProbe>()!.Events);
    }

    [Fact]
    public void An_ignored_pair_gets_nothing()
    {
        var (zone, ball, body, trigger) = BuildCrossing();
        // The pair is ignored before the first step, so there is no running contact that would
        // have to end.
        Physics.IgnoreCollision(trigger, body.GetComponent<Collider>()!);
        _host.Step(60);
        Assert.Empty(zone.Events);
        Assert.Empty(ball.Events);
    }

    /// <summary>
    /// The ways in which the ball can stop being a body inside the zone, one for each case below.
    /// </summary>
    public enum Gone { Destroyed, Deactivated, ColliderDisabled, BodyRemoved }

    [Theory]
    // A destroyed object counts as gone at once; a removed body component goes at the end of its frame.
    [InlineData(Gone.Destroyed, 26)]
    [InlineData(Gone.Deactivated, 26)]
    [InlineData(Gone.ColliderDisabled, 26)]
    [InlineData(Gone.BodyRemoved, 27)]
    public void A_body_that_goes_away_inside_the_zone_gets_it_an_exit(Gone how, int exitStep)
    {
        var (zone, ball, body, _) = BuildCrossing();
        // After step 25 the ball is at −0.52, well inside, so the exit is caused by the change and
        // not by the movement.
        _host.Step(25);
        switch (how)
        {
            case Gone.Destroyed: EngineObject.Destroy(body.GameObject); break;
            case Gone.Deactivated: body.GameObject.SetActive(false); break;
            case Gone.ColliderDisabled: body.GetComponent<Collider>()!.Enabled = false; break;
            case Gone.BodyRemoved: EngineObject.Destroy(body); break;
        }
        _host.Step(30);

        // Taking exitStep − 18 entries keeps everything before the exit. For 26 that is 8 entries,
        // the enter at 18 and the stays at 19 to 25; for 27 there is one more stay, at 26.
        var expected = Crossing("Ball").Take(exitStep - EnterStep).Append($"TriggerExit Ball @{exitStep}").ToList();
        Assert.Equal(expected, zone.Events);
        // A live object whose collider was switched off or lost its body hears the exit too; a gone one hears nothing more.
        var ballExpected = Crossing("Zone").Take(exitStep - EnterStep).ToList();
        if (how is Gone.ColliderDisabled or Gone.BodyRemoved) ballExpected.Add($"TriggerExit Zone @{exitStep}");
        Assert.Equal(ballExpected, ball.Events);
    }

    /// <summary>
    /// The ball rests at the centre. While inactive during steps 4 and 5 the zone records nothing,
    /// not even an exit. The contact was dropped all the same, which is why step 6 gives a new
    /// enter and not a stay.
    /// </summary>
    [Fact]
    public void A_zone_switched_off_with_a_body_inside_exits_and_enters_again_when_switched_on()
    {
        var (zone, _, body, trigger) = BuildCrossing();
        // Stops the ball and puts it in the middle before the first step, so the contact starts at
        // step 1 and lasts until something else ends it.
        body.Velocity = Vector3.Zero;
        body.Position = Vector3.Zero;
        _host.Step(3);
        trigger.GameObject.SetActive(false);
        _host.Step(2);
        trigger.GameObject.SetActive(true);
        _host.Step(2);
        Assert.Equal(["TriggerEnter Ball @1", "TriggerStay Ball @2", "TriggerStay Ball @3", "TriggerEnter Ball @6", "TriggerStay Ball @7"], zone.Events);
    }

    /// <summary>
    /// The body is teleported between steps, not driven by velocity. Contact is judged by where it
    /// stands at each step: outside for 1 and 2, at the centre for 3 and 4, outside again at 5.
    /// </summary>
    [Fact]
    public void A_kinematic_body_moved_by_its_transform_triggers_a_static_zone()
    {
        ContactProbe zone = null!;
        Rigidbody body = null!;
        _host.LoadScene("T", _ =>
        {
            zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).GameObject.AddComponent<ContactProbe>();
            body = PhysicsScene.Ball("Ball", new Vector3(-5, 0, 0));
            body.isKinematic = true;
        });
        _host.Step(2);
        body.Transform.Position = Vector3.Zero;
        _host.Step(2);
        body.Transform.Position = new Vector3(5, 0, 0);
        _host.Step(1);
        Assert.Equal(["TriggerEnter Ball @3", "TriggerStay Ball @4", "TriggerExit Ball @5"], zone.Events);
    }

    /// <summary>
    /// Both colliders are triggers here and one of them has a body. The pair could be found from
    /// either side, yet each probe must hear it once per step.
    /// </summary>
    [Fact]
    public void A_trigger_carried_by_a_body_crossing_a_zone_is_reported_once_per_step_to_each()
    {
        ContactProbe zone = null!, probe = null!;
        _host.LoadScene("T", _ =>
        {
            zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).GameObject.AddComponent<ContactProbe>();
            var body = PhysicsScene.Ball("Ball", new Vector3(-3.02f, 0, 0));
            body.GetComponent<SphereCollider>()!.isTrigger = true;
            body.Velocity = new Vector3(5, 0, 0);
            probe = body.GameObject.AddComponent<ContactProbe>();
        });
        _host.Step(60);
        Assert.Equal(Crossing("Ball"), zone.Events);
        Assert.Equal(Crossing("Zone"), probe.Events);
    }

    /// <summary>
    /// The ball stands still with its near edge at 1.62 − 0.25 = 1.37, and the zone's half-width
    /// equals its scale. Step 7 reaches 1.35 and misses, step 8 reaches 1.4 and enters. On the way
    /// back, step 12 is at 1.4 and step 13 at 1.35, which gives the exit.
    /// </summary>
    [Fact]
    public void A_zone_that_grows_and_shrinks_every_step_reports_only_real_crossings()
    {
        ContactProbe zone = null!;
        BoxCollider box = null!;
        _host.LoadScene("T", _ =>
        {
            box = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            zone = box.GameObject.AddComponent<ContactProbe>();
            PhysicsScene.Ball("Ball", new Vector3(1.62f, 0, 0));
        });
        // Brings the physics side up to date so that the collider has its shape before the
        // reference is kept.
        Physics.SyncTransforms();
        var shape = box._shape;
        Assert.NotNull(shape);
        // A pulse like a tweened pop: the zone reaches the ball (its edge at 1.37) from 1.4x on.
        for (var i = 1; i <= 10; i++)
        {
            box.Transform.LocalScale = Vector3.One * (1f + 0.05f * i);
            _host.Step();
        }
        // Starts at 9 because the peak, 10, was already stepped once by the loop above.
        for (var i = 9; i >= 0; i--)
        {
            box.Transform.LocalScale = Vector3.One * (1f + 0.05f * i);
            _host.Step();
        }
        // Twenty changes of scale must reuse the same shape object; a new one per change could end
        // the contact and give false exits and enters.
        Assert.Same(shape, box._shape);
        Assert.Equal(["TriggerEnter Ball @8", "TriggerStay Ball @9", "TriggerStay Ball @10", "TriggerStay Ball @11",
            "TriggerStay Ball @12", "TriggerExit Ball @13"], zone.Events);
    }

    /// <summary>
    /// The survivor gets the exit at step 4, the first step after the destruction. The destroyed
    /// zone hears nothing more, so its list stays at one enter and two stays; the list can still be
    /// read because the test holds the probe.
    /// </summary>
    [Fact]
    public void A_zone_destroyed_with_a_body_inside_sends_the_body_an_exit()
    {
        var (zone, ball, body, trigger) = BuildCrossing();
        body.Velocity = Vector3.Zero;
        body.Position = Vector3.Zero;
        _host.Step(3);
        EngineObject.Destroy(trigger.GameObject);
        _host.Step(2);
        Assert.Equal(["TriggerEnter Zone @1", "TriggerStay Zone @2", "TriggerStay Zone @3", "TriggerExit Zone @4"], ball.Events);
        Assert.Equal(3, zone.Events.Count);
    }

    /// <summary>
    /// The throwing component sits between two probes on the same object. The late probe shows that
    /// the notice goes on past the exception, and the ball's probe that the other side is served
    /// too. ThrowingProbe fails on enter, so that is the message to look for.
    /// </summary>
    [Fact]
    public void A_failing_handler_is_logged_and_the_other_components_still_hear_the_notice()
    {
        var (zone, ball, _, trigger) = BuildCrossing();
        trigger.GameObject.AddComponent<ThrowingProbe>();
        var late = trigger.GameObject.AddComponent<ContactProbe>();
        // Capture must begin before the steps, since the error is logged while they run.
        using var log = Log.Capture();
        _host.Step(60);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom on enter"));
        Assert.Equal(Crossing("Ball"), zone.Events);
        Assert.Equal(Crossing("Ball"), late.Events);
        Assert.Equal(Crossing("Zone"), ball.Events);
    }
}
