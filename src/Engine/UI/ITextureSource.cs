namespace Engine.UI;

/// <summary>
/// Pixels a renderer can upload: RGBA8, rows from the bottom up (the first row in memory is the
/// bottom of the image, so uv (0, 0) is its lower-left corner). A renderer keeps one GPU texture
/// per source and uploads again only when <see cref="Version"/> changes.
/// </summary>
public interface ITextureSource : ISharedAsset
{
    int Width { get; }

    int Height { get; }

    /// <summary>Changes whenever the pixels or the size change.</summary>
    int Version { get; }

    /// <summary>Width x Height x 4 bytes.</summary>
    ReadOnlySpan<byte> Pixels { get; }

    /// <summary>Smooth (linear) sampling rather than nearest pixel.</summary>
    bool Smooth { get; }
}
