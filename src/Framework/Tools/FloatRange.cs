using Engine;

namespace KiruGames.Tools;

/// <summary>A pair of floats min and max; max is never below min when built through a constructor.</summary>
public record struct FloatRange
{
    [Authored] private float min;
    [Authored] private float max;

    public FloatRange(float value)
    {
        min = value;
        max = value;
    }

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = MathF.Max(max, min);
    }

    public readonly float Min => min;

    public readonly float Max => max;

    public readonly float Avg => (min + max) * 0.5f;

    /// <summary>A uniformly drawn float between min and max, both included.</summary>
    public readonly float RandomValueInRange => GameRandom.Range(min, max);

    public readonly float Lerp(float t) => min + Math.Clamp(t, 0f, 1f) * (max - min);

    /// <summary>0 for an empty range; else the clamped position of the value in the range.</summary>
    public readonly float InverseLerp(float value)
        => min == max ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);

    public readonly bool IsInRange(float value) => min <= value && value <= max;

    public readonly float Clamp(float value) => value < min ? min : value > max ? max : value;
}
