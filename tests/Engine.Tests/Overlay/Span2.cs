using System.Numerics;

namespace Engine.Tests.Overlay;

/// <summary>A float pair like the framework's float range.</summary>
public struct Span2
{
    public float Min;
    public float Max;
}
