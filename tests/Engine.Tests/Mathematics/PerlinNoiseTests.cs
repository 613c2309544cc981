/*
 * Walks 4000 points of the noise, negative x included, and checks range, spread and smoothness
 * together, then the lattice value and repeatability.
 */
namespace Engine.Tests.Mathematics;

public class PerlinNoiseTests
{
    [Fact]
    public void Noise_stays_in_zero_to_one_is_one_half_on_the_lattice_and_moves_smoothly()
    {
        // The extremes start reversed, so the first sample replaces both.
        var min = 1f;
        var max = 0f;
        for (var i = 0; i < 4000; i++)
        {
            var x = i * 0.137f - 200f;
            var y = i * 0.071f + 30f;
            var v = PerlinNoise.Sample(x, y);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            // A step of 0.001 may change the value by less than 0.01, which limits the slope to
            // about 10.
            Assert.True(MathF.Abs(PerlinNoise.Sample(x + 0.001f, y) - v) < 0.01f, $"jump at {x}, {y}");
        }
        Assert.InRange(min, 0f, 0.3f);
        Assert.InRange(max, 0.7f, 1f);
        Assert.Equal(0.5f, PerlinNoise.Sample(3f, -7f), 5);
        Assert.Equal(PerlinNoise.Sample(0.3f, 12.9f), PerlinNoise.Sample(0.3f, 12.9f));
    }
}
