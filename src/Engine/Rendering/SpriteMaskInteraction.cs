namespace Engine.Rendering;

/// <summary>How a sprite or world text reacts to sprite masks.</summary>
public enum SpriteMaskInteraction
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}
