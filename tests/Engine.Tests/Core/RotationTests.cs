/*
 * Pins down the conventions of the rotation helpers: angles in degrees, forward along +Z, and the
 * order in which the three Euler turns apply. It also checks reading angles back, building a
 * rotation from a direction, and the smoothing of a moving point. Results are compared by distance
 * or angle within a tolerance, because float rounding rules out exact equality.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class RotationTests
{
    /// <summary>
    /// Fixes the turning directions: 90 about Y takes +Z to +X, 90 about X takes it down to -Y, and
    /// a turn about Z leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), forward) < 1e-5f, forward.ToString());
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var euler = Rotation.Euler(30, 40, 50);
        // In a `Quaternion` product the right-hand factor acts first, so this reads Z, then X,
        // then Y.
        var composed = Rotation.AngleAxis(40, Vector3.UnitY) * Rotation.AngleAxis(30, Vector3.UnitX) * Rotation.AngleAxis(50, Vector3.UnitZ);
        Assert.True(Rotation.Angle(euler, composed) < 0.01f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 350, 5)]
    [InlineData(80, -170, -100)]
    [InlineData(90, 30, 0)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360_and_rebuild_the_same_rotation(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var e = Rotation.ToEulerAngles(q);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        // Compares rotations, not angles, since several triples describe one rotation: -45 has to
        // come back as another value to be in range, and at X = 90 the Y and Z turns share an
        // axis.
        Assert.True(Rotation.Angle(q, Rotation.Euler(e)) < 0.05f, e.ToString());
    }

    [Fact]
    public void Look_rotation_points_forward_keeps_up_and_is_identity_for_zero()
    {
        // The direction has length √2, so it need not be normalised by the caller.
        var q = Rotation.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q)) < 1e-5f);
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Forward parallel to up leaves the sideways axis undefined; only the forward direction is
        // checked here.
        var up = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitY);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up)) < 1e-5f);
    }

    [Fact]
    public void Smooth_damp_approaches_without_overshoot_and_honours_the_speed_limit()
    {
        var velocity = Vector3.Zero;
        var position = Vector3.Zero;
        var target = new Vector3(10, 0, 0);
        var previous = 0f;
        for (var i = 0; i < 200; i++)
        {
            position = Smoothing.SmoothDamp(position, target, ref velocity, 0.3f, 5f, 0.02f);
            Assert.True(position.X <= 10f && position.X >= previous);
            // At speed 5 a step of 0.02 covers at most 0.1; the extra 1e-4 absorbs rounding. The
            // 200 steps last 4 seconds, while 10 units at full speed need 2, which leaves time to
            // settle.
            Assert.True(position.X - previous <= 5f * 0.02f + 1e-4f);
            previous = position.X;
        }
        Assert.Equal(10f, position.X, 3);
    }
}
