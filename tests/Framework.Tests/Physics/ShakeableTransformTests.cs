/*
 * Checks a transform that shakes around its rest position while it carries trauma. Stress raises
 * or lowers the trauma, each step moves the transform by an offset bounded by the trauma squared,
 * and recovery brings the trauma back down. The offsets come from noise, so the tests check bounds
 * and the return to rest, not exact positions.
 */
using System.Numerics;
using Engine;

namespace KiruGames.Tests.Physics;

public class ShakeableTransformTests
{
    [Fact]
    public void Big_trauma_shakes_fully_then_fades_out_in_two_thirds_of_a_second_and_presets_never_exceed_one()
    {
        using var fixture = new PhysicsFixture("""{ "name": "Cam", "position": [1, 2, 3], "components": [ { "type": "ShakeableTransform" } ] }""");
        var shaker = PhysicsFixture.Get<ShakeableTransform>("Cam");
        var transform = shaker.Transform;
        // Without trauma, stepping must leave the pose exactly at rest.
        fixture.Host.Step(5);
        Assert.Equal(new Vector3(1, 2, 3), transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, transform.LocalRotation);

        shaker.AddBigTrauma();
        // Added on top of the big preset, so the total has to stop at 1 and not run past it.
        shaker.AddMiddleTrauma();
        Assert.Equal(1f, shaker.Trauma);
        var largest = 0f;
        for (var frame = 0; frame < 10; frame++)
        {
            fixture.Host.Step();
            var offset = transform.LocalPosition - new Vector3(1, 2, 3);
            // At full trauma 0.5 is the most each axis may move; later frames have less trauma and
            // stay under the same bound.
            Assert.True(MathF.Abs(offset.X) <= 0.5f && MathF.Abs(offset.Y) <= 0.5f && MathF.Abs(offset.Z) <= 0.5f, offset.ToString());
            largest = MathF.Max(largest, offset.Length());
        }
        Assert.True(largest > 0.05f, $"barely shook: {largest}");
        // 1 / 1.5 s at 0.02 s frames: 34 frames in all take trauma to zero and the next frame sits at rest.
        fixture.Host.Step(25);
        Assert.Equal(0f, shaker.Trauma);
        fixture.Host.Step();
        Assert.Equal(new Vector3(1, 2, 3), transform.LocalPosition);
    }

    [Fact]
    public void The_shake_amplitude_falls_with_the_square_of_the_trauma()
    {
        // A recovery speed of 0 freezes the trauma between frames, so the only changes are the
        // ones made below.
        using var fixture = new PhysicsFixture("""{ "name": "Cam", "components": [ { "type": "ShakeableTransform", "recoverySpeed": 0 } ] }""");
        var shaker = PhysicsFixture.Get<ShakeableTransform>("Cam");
        shaker.InduceStress(1f);
        fixture.Host.Step();
        var full = shaker.Transform.LocalPosition;
        // Negative stress lowers the trauma from 1 to 0.5, so the bound becomes 0.5 × 0.5² = 0.125
        // per axis. A linear falloff would allow 0.25.
        shaker.InduceStress(-0.5f);
        // Same noise sample point one frame later differs; compare one frame's offset against a^2 bound instead.
        fixture.Host.Step();
        var half = shaker.Transform.LocalPosition;
        Assert.True(MathF.Abs(half.X) <= 0.5f * 0.25f + 1e-6f && MathF.Abs(half.Y) <= 0.125f + 1e-6f, half.ToString());
        Assert.True(full.Length() > 0f);
    }
}
