namespace Engine.Tests.Mathematics;

/// <summary>A component with an authored response curve, for loader tests.</summary>
public sealed class CurveHolder : Component
{
    [Authored] private AnimationCurve _curve = new();

    public AnimationCurve Curve => _curve;
}
