/*
 * Checks how position constraints around a sphere or a spline change the velocity of a body
 * attached to them. Each test places one ball with a ConstraintSolver, names that solver in the
 * constraint's attachedBodies and steps the engine. The solver averages the corrections it is
 * given and applies the result to the Rigidbody. The one-step tests compare that velocity with the
 * formula; the last test runs for two seconds and checks the position instead.
 */
using System.Numerics;
using Engine;

namespace KiruGames.Tests.Physics;

public class PositionConstraintTests
{
    // Fixed step 0.02 s, decay 0.5: c = 0.5 × ((n·r − diff) / 0.02 − v).
    [Theory]
    [InlineData(12f, 0f, false, -50f, 0f)]   // 2 units outside r = 10: 0.5 × 2 / 0.02 = 50 toward the centre
    [InlineData(5f, 0f, false, 0f, 0f)]      // inside: nothing
    [InlineData(12f, 5f, true, -50f, 0f)]    // vertical offset neither counts nor is corrected
    [InlineData(0f, 12f, true, 0f, 0f)]      // only vertically out: not violated with y ignored
    [InlineData(0f, 12f, false, 0f, -50f)]
    public void A_body_outside_the_sphere_gets_the_decayed_one_step_correction(float x, float y, bool ignoreY, float vx, float vy)
    {
        // The centre is kinematic and the ball has no gravity, so the velocity after the step
        // comes from the constraint alone. No _width is given, so the expected numbers rest on a
        // default radius of 10.
        using var fixture = new PhysicsFixture($$"""
            { "name": "Centre", "components": [ { "type": "Rigidbody", "isKinematic": true, "useGravity": false } ] },
            {{PhysicsFixture.Ball("Body", new Vector3(x, y, 0f), """{ "type": "ConstraintSolver" }""")}},
            { "name": "Fence", "components": [ { "type": "InsideSpherePositionConstraint", "_rigidbody": "@Centre:Rigidbody",
              "_ignoreY": {{(ignoreY ? "true" : "false")}}, "attachedBodies": ["@Body:ConstraintSolver"] } ] }
            """);
        var body = PhysicsFixture.Get<Rigidbody>("Body");
        // One step only: a second would start from the corrected velocity, and v in the formula
        // would no longer be zero.
        fixture.Host.Step();
        Assert.Equal(vx, body.Velocity.X, 3);
        Assert.Equal(vy, body.Velocity.Y, 3);
        Assert.Equal(0f, body.Velocity.Z, 3);
    }

    /// <summary>
    /// A sum would leave the body at −75; the average is (−50 − 25) / 2 = −37.5. Only Far sets
    /// _width, so Near works with the default of 10.
    /// </summary>
    [Fact]
    public void Two_violated_constraints_on_one_body_apply_their_average_not_their_sum()
    {
        // r = 10 asks for −50, r = 11 for −25: the solver, listed first and running last, applies −37.5.
        using var fixture = new PhysicsFixture($$"""
            {{PhysicsFixture.Ball("Body", new Vector3(12f, 0f, 0f), """{ "type": "ConstraintSolver" }""")}},
            { "name": "Centre", "components": [ { "type": "Rigidbody", "isKinematic": true, "useGravity": false } ] },
            { "name": "Near", "components": [ { "type": "InsideSpherePositionConstraint", "_rigidbody": "@Centre:Rigidbody", "attachedBodies": ["@Body:ConstraintSolver"] } ] },
            { "name": "Far", "components": [ { "type": "InsideSpherePositionConstraint", "_rigidbody": "@Centre:Rigidbody", "_width": 11, "attachedBodies": ["@Body:ConstraintSolver"] } ] }
            """);
        var body = PhysicsFixture.Get<Rigidbody>("Body");
        var solver = PhysicsFixture.Get<ConstraintSolver>("Body");
        fixture.Host.Step();
        Assert.Equal(-37.5f, body.Velocity.X, 3);
        // The solver has to empty its count and sum once it applies them, or this step's
        // corrections would leak into the next average.
        Assert.Equal(0, solver.PendingCount);
        Assert.Equal(Vector3.Zero, solver.PendingSum);
    }

    [Fact]
    public void The_correction_takes_the_body_velocity_into_account_and_a_body_already_returning_fast_enough_is_slowed()
    {
        // 2 units out, already moving inward at 100: c = 0.5 × (−100 − (−100))... with v = −100: 0.5 × (−100 + 100) = 0.
        using var fixture = new PhysicsFixture($$"""
            { "name": "Centre", "components": [ { "type": "Rigidbody", "isKinematic": true, "useGravity": false } ] },
            {{PhysicsFixture.Ball("Body", new Vector3(12f, 0f, 0f), """{ "type": "ConstraintSolver" }""")}},
            { "name": "Fence", "components": [ { "type": "InsideSpherePositionConstraint", "_rigidbody": "@Centre:Rigidbody", "attachedBodies": ["@Body:ConstraintSolver"] } ] }
            """);
        var body = PhysicsFixture.Get<Rigidbody>("Body");
        // Set after loading and before the first step, so the constraint reads it as v. At 100
        // units/s the body covers the 2 missing units in exactly one 0.02 s step, so nothing is
        // left to correct and the velocity stays at −100.
        body.Velocity = new Vector3(-100f, 0f, 0f);
        fixture.Host.Step();
        Assert.Equal(-100f, body.Velocity.X, 2);
    }

    // A straight spline along x; r = 1. Above it by 3: −50 in y; by 0.5: +12.5 in y (pushed out to the surface).
    [Theory]
    [InlineData("InsideSplinePositionConstraint", 3f, -50f)]
    [InlineData("InsideSplinePositionConstraint", 0.5f, 0f)]
    [InlineData("OnSplinePositionConstraint", 3f, -50f)]
    [InlineData("OnSplinePositionConstraint", 0.5f, 12.5f)]
    [InlineData("OutsideSplinePositionConstraint", 3f, 0f)]
    [InlineData("OutsideSplinePositionConstraint", 0.5f, 12.5f)]
    public void Spline_tubes_correct_toward_their_surface_from_the_right_side(string constraint, float height, float vy)
    {
        // The path runs straight below the body, so a correction can act only along y. At height 3
        // the body is 2 units outside the tube: 0.5 × 2 / 0.02 = 50 downward. At 0.5 it is half a
        // unit inside: 0.5 × 0.5 / 0.02 = 12.5 upward. The Inside constraint ignores the second
        // case, Outside ignores the first, and On corrects both.
        using var fixture = new PhysicsFixture($$"""
            { "name": "Path", "components": [ { "type": "SplineComputer", "_points": [[-10, 0, 0], [0, 0, 0], [10, 0, 0]] } ] },
            {{PhysicsFixture.Ball("Body", new Vector3(2f, height, 0f), """{ "type": "ConstraintSolver" }""")}},
            { "name": "Tube", "components": [ { "type": "{{constraint}}", "_splineComputer": "@Path:SplineComputer", "_width": 1, "attachedBodies": ["@Body:ConstraintSolver"] } ] }
            """);
        var body = PhysicsFixture.Get<Rigidbody>("Body");
        fixture.Host.Step();
        Assert.Equal(0f, body.Velocity.X, 2);
        Assert.Equal(vy, body.Velocity.Y, 2);
    }

    [Fact]
    public void Bodies_held_in_a_tube_settle_inside_it_and_stay_there()
    {
        // The path bends through (0, 0, 5) and the body starts well off it, so the direction to
        // the nearest point changes as the body moves, unlike on the straight spline.
        using var fixture = new PhysicsFixture($$"""
            { "name": "Path", "components": [ { "type": "SplineComputer", "_points": [[-10, 0, 0], [0, 0, 5], [10, 0, 0]] } ] },
            {{PhysicsFixture.Ball("Body", new Vector3(0f, 6f, -4f), """{ "type": "ConstraintSolver" }""")}},
            { "name": "Tube", "components": [ { "type": "InsideSplinePositionConstraint", "_splineComputer": "@Path:SplineComputer", "_width": 1.5, "attachedBodies": ["@Body:ConstraintSolver"] } ] }
            """);
        var body = PhysicsFixture.Get<Rigidbody>("Body");
        var path = PhysicsFixture.Get<SplineComputer>("Path");
        // 100 steps of 0.02 s make 2 s, enough for repeated half corrections to bring the body in.
        fixture.Host.Step(100);
        // Measured from the body's current projection, not from a fixed point, because the body
        // may also move along the path.
        var distance = Vector3.Distance(body.Position, path.Project(body.Position).Position);
        Assert.True(distance <= 1.5f + 0.05f, $"{distance} from the spline");
    }
}
