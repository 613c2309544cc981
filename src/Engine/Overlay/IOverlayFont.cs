using System.Numerics;

namespace Engine.Overlay;

/// <summary>How the developer overlay measures and draws text (the engine's glyph atlas on the desktop, fixed metrics headless).</summary>
public interface IOverlayFont
{
    /// <summary>Height of a line of text in pixels.</summary>
    float LineHeight { get; }

    /// <summary>Width of the text in pixels.</summary>
    float Measure(ReadOnlySpan<char> text);

    /// <summary>Adds the text's glyph quads to the mesh, its top-left corner at <paramref name="topLeft"/> (mesh space, y up); returns its width.</summary>
    float Draw(UiMesh mesh, ReadOnlySpan<char> text, Vector2 topLeft, Color color, float maxWidth);
}
