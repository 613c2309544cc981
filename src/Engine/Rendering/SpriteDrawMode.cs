namespace Engine.Rendering;

/// <summary>How a sprite fills its size: stretched, or nine-sliced so its borders keep their size.</summary>
public enum SpriteDrawMode
{
    Simple,
    Sliced,
}
