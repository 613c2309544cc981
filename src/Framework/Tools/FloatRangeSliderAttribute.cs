namespace KiruGames.Tools;

/// <summary>Edits a <see cref="FloatRange"/> with a two-handle slider between the bounds.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class FloatRangeSliderAttribute : Attribute
{
    public FloatRangeSliderAttribute(float min, float max)
    {
        Min = min;
        Max = MathF.Max(min, max);
    }

    public float Min { get; }

    /// <summary>Never below <see cref="Min"/>.</summary>
    public float Max { get; }
}
