namespace KiruGames.Tools;

/// <summary>Edits a <see cref="FloatRange"/> with a two-handle slider between the bounds.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class FloatRangeSliderAttribute : Attribute
{
    /// <summary>A slider between the bounds; max is raised to min when smaller.</summary>
    public FloatRangeSliderAttribute(float min, float max)
    {
        Min = min;
        Max = MathF.Max(min, max);
    }

    /// <summary>The slider's lower end.</summary>
    public float Min { get; }

    /// <summary>Never below <see cref="Min"/>.</summary>
    public float Max { get; }
}
