/*
 * Tests components that reshape a body's own velocity: a speed range with spin damping, and drag
 * that grows with the square of the speed. Start builds a gravity-free ball with the component
 * under test and gives it its motion, then each test runs one step and compares the velocity. With
 * a single step, the result follows directly from the starting speed.
 */
using System.Numerics;
using Engine;

namespace KiruGames.Tests.Physics;

public class VelocityShaperTests
{
    /// <summary>
    /// Sets the motion before any step has run, so the first step works on exactly these values.
    /// The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static PhysicsFixture Start(string component, Vector3 velocity, Vector3 spin)
    {
        var fixture = new PhysicsFixture(PhysicsFixture.Ball("Body", Vector3.Zero, component));
        var body = PhysicsFixture.Get<Rigidbody>("Body");
        body.Velocity = velocity;
        body.AngularVelocity = spin;
        return fixture;
    }

    // Default range 0..100, decays 0.9: at 150 the change is 0.9 × (100 − 150) = −45 and the spin is scaled by 0.9.
    [Theory]
    [InlineData(150f, 105f, 2f, 1.8f)]
    [InlineData(50f, 50f, 2f, 1.8f)]         // inside the range the speed stays; the spin is still damped
    [InlineData(0.01f, 0.01f, 2f, 2f)]       // |v|² below 0.001: nothing, spin included
    public void The_velocity_constraint_removes_a_share_of_the_excess_and_damps_the_spin(float speed, float after, float spin, float spinAfter)
    {
        // Speed goes along x and spin about y, so each effect is read from its own axis.
        using var fixture = Start("""{ "type": "VelocityConstraint" }""", new Vector3(speed, 0f, 0f), new Vector3(0f, spin, 0f));
        var body = PhysicsFixture.Get<Rigidbody>("Body");
        fixture.Host.Step();
        Assert.Equal(after, body.Velocity.X, 3);
        Assert.Equal(spinAfter, body.AngularVelocity.Y, 3);
    }

    /// <summary>
    /// The speed of 2 is below the minimum of 4, so half the shortfall is added: 2 + 0.5 × (4 − 2)
    /// = 3.
    /// </summary>
    [Fact]
    public void The_speed_range_lifts_a_slow_body_too()
    {
        using var fixture = Start("""{ "type": "VelocityConstraint", "linearSpeedConstraint": { "min": 4, "max": 10 }, "linearDecay": 0.5 }""",
            new Vector3(0f, 0f, 2f), Vector3.Zero);
        var body = PhysicsFixture.Get<Rigidbody>("Body");
        fixture.Host.Step();
        Assert.Equal(3f, body.Velocity.Z, 3);
    }

    /// <summary>
    /// The loss is the deceleration times 0.02 s: 2 × 0.02 = 0.04 at speed 2, and 50 × 0.02 = 1 at
    /// speed 10.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.96f)]     // 0.5 × 2² = 2 units/s² for one 0.02 s step
    [InlineData(10f, 9f)]       // 0.5 × 100 = 50 units/s²
    [InlineData(0.02f, 0.02f)]  // below the threshold: no drag
    public void Quadratic_drag_decelerates_by_the_square_of_the_speed(float speed, float after)
    {
        using var fixture = Start("""{ "type": "QuadraticDrag" }""", new Vector3(0f, 0f, speed), Vector3.Zero);
        var body = PhysicsFixture.Get<Rigidbody>("Body");
        fixture.Host.Step();
        Assert.Equal(after, body.Velocity.Z, 3);
    }
}
