using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A run of triangles that share a texture and a clip rectangle.
/// <see cref="Texture"/> null means plain white (colour only).
/// </summary>
public readonly record struct UiDrawBatch(
    ITextureSource? Texture,
    int IndexStart,
    int IndexCount,
    bool HasClip,
    Rect Clip,
    Matrix4x4 World,
    Canvas? Canvas);
