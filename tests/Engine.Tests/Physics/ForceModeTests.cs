/*
 * Checks how forces, torques, drag and gravity change a body's motion over fixed steps, and how
 * bad values are refused. Each test builds one ball, applies a single input, steps the host and
 * compares the result with a value worked out by hand. Refusal comes in two forms: mass and drag
 * settings, like a transform moved to NaN, are logged as errors during later work, while the
 * body's motion properties and push methods throw at the call. In both cases the body must go on
 * moving normally afterwards.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Physics = Engine.Physics.Physics;

/// <summary>One push of (10, 0, 0) on a 2 kg body without gravity, read after one 0.02 s step.</summary>
public sealed class ForceModeTests : IDisposable
{
    private readonly EngineHost _host = PhysicsScene.Start();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]            // F·dt/m = 10 · 0.02 / 2
    [InlineData(ForceMode.Acceleration, 0.2f)]     // a·dt = 10 · 0.02
    [InlineData(ForceMode.Impulse, 5f)]            // J/m = 10 / 2
    [InlineData(ForceMode.VelocityChange, 10f)]    // Δv = 10
    public void Each_force_mode_changes_the_velocity_by_the_textbook_amount(ForceMode mode, float expected)
    {
        Rigidbody body = null!;
        _host.LoadScene("T", _ =>
        {
            body = PhysicsScene.Ball("Ball", Vector3.Zero);
            // A mass other than 1 is what tells the modes apart: with 1 kg, Force would equal
            // Acceleration and Impulse would equal VelocityChange.
            body.mass = 2f;
        });
        body.AddForce(new Vector3(10, 0, 0), mode);
        _host.Step();
        Assert.Equal(expected, body.Velocity.X, 5);
        Assert.Equal(0f, body.Velocity.Y, 5);
        // The body moved by the new velocity over that step.
        Assert.Equal(expected * 0.02f, body.Position.X, 5);
    }

    [Theory]
    [InlineData(ForceMode.Acceleration, 0.06f)]    // α·dt = 3 · 0.02
    [InlineData(ForceMode.VelocityChange, 3f)]
    public void Mass_free_torque_modes_change_the_spin_by_the_textbook_amount(ForceMode mode, float expected)
    {
        Rigidbody body = null!;
        _host.LoadScene("T", _ =>
        {
            body = PhysicsScene.Ball("Ball", Vector3.Zero);
            // These modes must give the same spin whatever the mass, so 2 kg would show up as a
            // wrong result if it were divided in.
            body.mass = 2f;
            // Keeps damping out of the expected value.
            body.angularDrag = 0f;
        });
        body.AddTorque(new Vector3(0, 3, 0), mode);
        _host.Step();
        Assert.Equal(expected, body.AngularVelocity.Y, 4);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 9.8039f)]      // 10 / (1 + 1 · 0.02)
    [InlineData(5f, 9.0909f)]      // 10 / (1 + 5 · 0.02)
    public void Drag_slows_a_body_by_one_over_one_plus_drag_times_the_step(float drag, float expected)
    {
        Rigidbody body = null!;
        _host.LoadScene("T", _ =>
        {
            body = PhysicsScene.Ball("Ball", Vector3.Zero);
            body.drag = drag;
        });
        // Set directly, so drag is the only thing that can change the speed: without drag it stays
        // 10, and with drag 5 it is divided by 1.1.
        body.Velocity = new Vector3(10, 0, 0);
        _host.Step();
        Assert.Equal(expected, body.Velocity.X, 3);
    }

    [Fact]
    public void Gravity_pulls_a_free_body_at_9_81()
    {
        Rigidbody body = null!;
        _host.LoadScene("T", _ => body = PhysicsScene.Ball("Ball", new Vector3(0, 10, 0), gravity: true));
        // 50 steps of 0.02 s make one second, so the speed gained equals the gravity itself.
        _host.Step(50);
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        Assert.Equal(-9.81f, body.Velocity.Y, 3);
    }

    [Fact]
    public void Forces_on_a_kinematic_body_do_nothing()
    {
        Rigidbody body = null!;
        _host.LoadScene("T", _ =>
        {
            body = PhysicsScene.Ball("Ball", Vector3.Zero);
            body.isKinematic = true;
        });
        // VelocityChange would give a dynamic body the full 10 regardless of its mass, so no
        // change at all shows the push was dropped.
        body.AddForce(new Vector3(10, 0, 0), ForceMode.VelocityChange);
        _host.Step();
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.Position);
    }

    /// <summary>
    /// The third value is what the setting must read after the bad one has been refused, and the
    /// message need only be part of the logged text.
    /// </summary>
    [Theory]
    [InlineData("mass", -3f, 1f, "mass must be a positive number, got -3")]
    [InlineData("mass", float.NaN, 1f, "mass must be a positive number, got NaN")]
    [InlineData("drag", -1f, 0f, "drag must be zero or more, got -1")]
    [InlineData("angularDrag", float.PositiveInfinity, 0f, "angular drag must be zero or more")]
    public void A_bad_setting_is_refused_with_a_clear_error(string setting, float value, float kept, string message)
    {
        Rigidbody body = null!;
        _host.LoadScene("T", _ => body = PhysicsScene.Ball("Ball", Vector3.Zero));
        _host.Step();
        // Capture begins after a clean first step, so the entries come from the bad setting
        // onward.
        using var log = Log.Capture();
        switch (setting)
        {
            case "mass": body.mass = value; break;
            case "drag": body.drag = value; break;
            default: body.angularDrag = value; break;
        }
        // Gives the body something to do with its settings: a NaN mass or infinite drag that
        // reached the motion would spoil the position checked at the end.
        body.Velocity = new Vector3(1, 0, 0);
        _host.Step();
        var now = setting switch { "mass" => body.mass, "drag" => body.drag, _ => body.angularDrag };
        Assert.Equal(kept, now);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(message));
        Assert.True(float.IsFinite(body.Position.X));
    }

    [Fact]
    public void Values_that_are_not_finite_are_refused_and_the_body_keeps_going()
    {
        Rigidbody body = null!;
        _host.LoadScene("T", _ => body = PhysicsScene.Ball("Ball", Vector3.Zero));
        var nan = new Vector3(float.NaN, 0, 0);
        // Each call must throw and leave the body as it was. The ordinary velocity set afterwards
        // then moves it exactly 1 · 0.02.
        Assert.Throws<ArgumentException>(() => body.Velocity = nan);
        Assert.Throws<ArgumentException>(() => body.AngularVelocity = nan);
        Assert.Throws<ArgumentException>(() => body.Position = nan);
        Assert.Throws<ArgumentException>(() => body.AddForce(nan));
        Assert.Throws<ArgumentException>(() => body.MovePosition(nan));
        // A quaternion of length zero is finite but describes no rotation and cannot be
        // normalised.
        Assert.Throws<ArgumentException>(() => body.Rotation = new Quaternion(0, 0, 0, 0));
        body.Velocity = new Vector3(1, 0, 0);
        _host.Step();
        Assert.Equal(0.02f, body.Position.X, 5);
    }

    [Fact]
    public void A_transform_moved_to_a_position_that_is_not_finite_is_reported_and_ignored()
    {
        Rigidbody body = null!;
        _host.LoadScene("T", _ => body = PhysicsScene.Ball("Ball", Vector3.Zero));
        body.Velocity = new Vector3(1, 0, 0);
        _host.Step();
        using var log = Log.Capture();
        // Setting the transform does not throw; the error appears when the next step looks at it.
        body.Transform.Position = new Vector3(float.NaN, 0, 0);
        _host.Step();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Ball' has a position, rotation or scale that is not finite"));
        // Two steps at speed 1 give 0.04, so the bad position cost the body no motion, and the
        // transform has been given the body's position in place of NaN.
        Assert.Equal(0.04f, body.Position.X, 5);
        Assert.Equal(0.04f, body.Transform.Position.X, 5);
    }
}
