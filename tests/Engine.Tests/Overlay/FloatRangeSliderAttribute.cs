using System.Numerics;

namespace Engine.Tests.Overlay;

/// <summary>Named like the framework's range marker, which the inspector recognises by name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FloatRangeSliderAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;
    public float Max { get; } = max;
}
