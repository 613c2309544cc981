using System.Numerics;

namespace Engine.Rendering;

/// <summary>A line drawn for a while by <see cref="DebugDraw"/>.</summary>
public struct DebugLine
{
    public Vector3 From;
    public Vector3 To;
    public Color Color;

    /// <summary>Unscaled time at which the line disappears; drawn at least one frame.</summary>
    public float Until;

    public bool DepthTest;
}
