using System.Numerics;

namespace Engine.Tests.Overlay;

/// <summary>A marker deriving from the engine's, passing an argument, as the framework's exposed-method marker does.</summary>
public sealed class PushButtonAttribute(int amount) : OverlayButtonAttribute
{
    public override object?[]? Arguments => [amount];
}
