using System.Numerics;

namespace Engine.Overlay;

/// <summary>Fixed-width text metrics that draw nothing: the overlay's font when no glyph atlas is present (headless runs).</summary>
public sealed class FixedOverlayFont(float advance = 7f, float lineHeight = 14f) : IOverlayFont
{
    public float LineHeight { get; } = lineHeight;

    /// <inheritdoc />
    public float Measure(ReadOnlySpan<char> text) => text.Length * advance;

    /// <inheritdoc />
    public float Draw(UiMesh mesh, ReadOnlySpan<char> text, Vector2 topLeft, Color color, float maxWidth)
        => MathF.Min(Measure(text), maxWidth);
}
