using Engine;

namespace KiruGames.Tools;

/// <summary>A pair of floats min and max; max is never below min when built through a constructor.</summary>
public record struct FloatRange
{
    [Authored] private float min;
    [Authored] private float max;

    /// <summary>An empty range at one value.</summary>
    public FloatRange(float value)
    {
        min = value;
        max = value;
    }

    /// <summary>A range from min to the larger of max and min.</summary>
    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = MathF.Max(max, min);
    }

    /// <summary>The lower bound.</summary>
    public readonly float Min => min;

    /// <summary>The upper bound.</summary>
    public readonly float Max => max;

    /// <summary>The middle of the range.</summary>
    public readonly float Avg => (min + max) * 0.5f;

    /// <summary>A uniformly drawn float between min and max, both included.</summary>
    public readonly float RandomValueInRange => GameRandom.Range(min, max);

    /// <summary>min + clamp(t, 0, 1) × (max - min).</summary>
    public readonly float Lerp(float t) => min + Math.Clamp(t, 0f, 1f) * (max - min);

    /// <summary>0 for an empty range; else the clamped position of the value in the range.</summary>
    public readonly float InverseLerp(float value)
        => min == max ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);

    /// <summary>Whether the value lies within the bounds, both included.</summary>
    public readonly bool IsInRange(float value) => min <= value && value <= max;

    /// <summary>The value held within the bounds.</summary>
    public readonly float Clamp(float value) => value < min ? min : value > max ? max : value;
}
