/*
 * Checks the physics helper components by their effect on bodies after a known number of steps:
 * the joint guard, the rotation stabiliser, custom gravity, collider groups, the resetter and the
 * rotator. Each test describes its objects as scene JSON, hands it to a PhysicsFixture, changes or
 * steps the bodies and compares them with values worked out by hand. Those values rest on a
 * physics step of 0.02 s, so changing the step changes the expected numbers.
 */
using System.Numerics;
using Engine;

namespace KiruGames.Tests.Physics;

public class RigidbodyHelperTests
{
    /// <summary>
    /// The two pulls lie on either side of the guard's limit: 0.25 beyond the rest position snaps
    /// back, 0.15 is left alone.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.15f, false)]
    public void The_joint_guard_snaps_a_child_pulled_too_far_back_at_rest(float pull, bool snaps)
    {
        using var fixture = new PhysicsFixture($$"""
            { "name": "Parent", "children": [ {
              "name": "Child", "position": [0, 0, 1], "components": [
                { "type": "SphereCollider", "radius": 0.1 }, { "type": "Rigidbody", "useGravity": false },
                { "type": "JointDistanceConstraint" } ] } ] }
            """);
        // One step runs before the child is moved, while it still stands at its rest position (0,
        // 0, 1).
        fixture.Host.Step();
        var child = PhysicsFixture.Get<Rigidbody>("Child");
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f + pull);
        // A clear speed is given so that the two outcomes differ: a snap must clear it, and no
        // snap must leave it at 3.
        child.Velocity = new Vector3(0f, 0f, 3f);
        fixture.Host.Step();
        if (snaps)
        {
            Assert.Equal(Vector3.Zero, child.Velocity);
            Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), child.Transform.LocalPosition) < 1e-4f, child.Transform.LocalPosition.ToString());
        }
        else
        {
            Assert.Equal(3f, child.Velocity.Z, 3);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void The_stabiliser_springs_a_tipped_body_upright_about_the_axis_that_tips_it_back_and_keeps_its_heading(float heading)
    {
        // At rest, tipped 10° forward: 25 × 0.1745 = 4.36 rad/s², so 0.0873 rad/s after one 0.02 s step.
        using var fixture = new PhysicsFixture(PhysicsFixture.Ball("Body", Vector3.Zero, """{ "type": "RigidbodyRotationStabilizer" }"""));
        var body = PhysicsFixture.Get<Rigidbody>("Body");
        // In this product the right-hand rotation applies first, so the body is tipped about its
        // own X axis and then turned to its heading.
        body.Rotation = Rotation.Euler(0f, heading, 0f) * Rotation.Euler(10f, 0f, 0f);
        fixture.Host.Step();
        // The righting axis is minus X turned by the heading. A fixed world axis would pass at 0°
        // and fail at 30°.
        var expected = Vector3.Transform(-Vector3.UnitX, Rotation.Euler(0f, heading, 0f)) * (25f * 10f * MathF.PI / 180f * 0.02f);
        Assert.True(Vector3.Distance(expected, body.AngularVelocity) < 1e-3f, $"{body.AngularVelocity} vs {expected}");
        // Any spin about Y would turn the body away from its heading.
        Assert.Equal(0f, body.AngularVelocity.Y, 4);
    }

    [Fact]
    public void Custom_gravity_pulls_every_step_and_its_height_can_be_changed()
    {
        using var fixture = new PhysicsFixture(PhysicsFixture.Ball("Body", Vector3.Zero, """{ "type": "CustomGravity", "force": [0, -2, 0] }"""));
        var body = PhysicsFixture.Get<Rigidbody>("Body");
        fixture.Host.Step(10);
        // Ten steps of 0.02 s at -2 give -0.4. After the change to 5, ten more add 1.0, which
        // makes the 0.6 expected at the end.
        Assert.Equal(-0.4f, body.Velocity.Y, 4);
        var gravity = PhysicsFixture.Get<CustomGravity>("Body");
        Assert.Same(body, gravity.Body);
        gravity.SetYGravity(5f);
        fixture.Host.Step(10);
        Assert.Equal(0.6f, body.Velocity.Y, 4);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Collider_groups_are_ignored_only_when_both_have_members(bool secondGroupFilled, bool ignored)
    {
        // B and C share one group so that the rule is checked for every pair with A; the empty
        // list must switch the whole rule off.
        var groupB = secondGroupFilled ? """["@B:SphereCollider", "@C:SphereCollider"]""" : "[]";
        using var fixture = new PhysicsFixture($$"""
            {{PhysicsFixture.Ball("A", Vector3.Zero)}}, {{PhysicsFixture.Ball("B", new Vector3(3, 0, 0))}}, {{PhysicsFixture.Ball("C", new Vector3(6, 0, 0))}},
            { "name": "Rule", "components": [ { "type": "IgnoreColliders", "_groupA": ["@A:SphereCollider"], "_groupB": {{groupB}} } ] }
            """);
        var a = PhysicsFixture.Get<SphereCollider>("A");
        Assert.Equal(ignored, Engine.Physics.Physics.GetIgnoreCollision(a, PhysicsFixture.Get<SphereCollider>("B")));
        Assert.Equal(ignored, Engine.Physics.Physics.GetIgnoreCollision(a, PhysicsFixture.Get<SphereCollider>("C")));
    }

    [Fact]
    public void The_resetter_puts_every_body_back_where_it_was_at_rest()
    {
        using var fixture = new PhysicsFixture($$"""
            { "name": "Rig", "components": [ { "type": "RigidbodyResetter" } ], "children": [
              {{PhysicsFixture.Ball("One", new Vector3(1, 0, 0))}}, {{PhysicsFixture.Ball("Two", new Vector3(0, 0, 2))}} ] }
            """);
        var one = PhysicsFixture.Get<Rigidbody>("One");
        var two = PhysicsFixture.Get<Rigidbody>("Two");
        // The bodies sit on children of the rig, so the count shows that the resetter collects
        // them from below its own object.
        Assert.Equal(2, PhysicsFixture.Get<RigidbodyResetter>("Rig").BodyCount);
        // One body moves and the other spins, so that both kinds of motion have to be undone.
        one.Velocity = new Vector3(0, 4, 0);
        two.AngularVelocity = new Vector3(0, 4, 0);
        fixture.Host.Step(20);
        PhysicsFixture.Get<RigidbodyResetter>("Rig").Reset();
        // Compared exactly: the stored position is put back, not approached.
        Assert.Equal(new Vector3(1, 0, 0), one.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, one.Velocity);
        Assert.Equal(Vector3.Zero, two.AngularVelocity);
        Assert.True(Rotation.Angle(Quaternion.Identity, two.Transform.LocalRotation) < 1e-3f);
    }

    [Fact]
    public void The_rotator_turns_against_its_axis_at_rate_times_factor()
    {
        using var fixture = new PhysicsFixture("""{ "name": "Spinner", "components": [ { "type": "Rotator", "_rotationAnglePerSecond": 45, "speedFactor": 2 } ] }""");
        // 45° per second times a factor of 2 for one second is 90°, and the turn goes the negative
        // way about Y. The half degree of tolerance leaves room for frame timing and rounding.
        fixture.Host.StepSeconds(1f);
        var rotation = PhysicsFixture.Get<Transform>("Spinner").Rotation;
        Assert.True(Rotation.Angle(Rotation.Euler(0f, -90f, 0f), rotation) < 0.5f, Rotation.ToEulerAngles(rotation).ToString());
    }
}
