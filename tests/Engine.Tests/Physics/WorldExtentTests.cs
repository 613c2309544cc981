/*
 * Checks that a body flying beyond the world's extent logs exactly one error, and that the extent
 * can be changed on the PhysicsWorld. Both tests capture the log, give a ball a velocity and count
 * errors after stepping.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

/// <summary>A body that leaves the world is reported once, with where it was and how it moved.</summary>
public sealed class WorldExtentTests : IDisposable
{
    private readonly EngineHost _host = PhysicsScene.Start();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_body_thrown_out_of_the_world_is_reported_once_with_what_it_was_doing()
    {
        Rigidbody ball = null!;
        Rigidbody stayer = null!;
        _host.LoadScene("T", _ =>
        {
            ball = PhysicsScene.Ball("Thrown", Vector3.Zero);
            stayer = PhysicsScene.Ball("Stayer", new Vector3(5, 0, 0));
        });
        using var log = Log.Capture();
        _host.Step(5);
        Assert.Empty(log.Errors);
        // At 0.02 s per step this is 6000 units a step.
        ball.Velocity = new Vector3(300_000f, 0f, 0f);
        // Keeps stepping after the ball has left, so a report repeated in each step would break
        // the Single check.
        _host.Step(10);
        var error = Assert.Single(log.Errors);
        Assert.Contains("'Thrown' left the world", error.Message);
        Assert.Contains("velocity <300000, 0, 0>", error.Message);
        Assert.Contains("one step before", error.Message);
        Assert.Same(ball, error.Context);
        Assert.Equal(new Vector3(5, 0, 0), stayer.Position);
    }

    [Fact]
    public void The_extent_is_a_setting_of_the_world()
    {
        Rigidbody ball = null!;
        _host.LoadScene("T", _ => ball = PhysicsScene.Ball("Roamer", Vector3.Zero));
        _host.Runtime.GetSubsystem<PhysicsWorld>().WorldExtent = 50f;
        using var log = Log.Capture();
        ball.Velocity = new Vector3(0f, 0f, 100f);
        // The ball covers 2 units a step: 40 after these 20 steps, inside the limit of 50, and 60
        // after the next 10.
        _host.Step(20);
        Assert.Empty(log.Errors);
        _host.Step(10);
        Assert.Contains("'Roamer' left the world", Assert.Single(log.Errors).Message);
    }
}
