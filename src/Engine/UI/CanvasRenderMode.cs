namespace Engine.UI;

/// <summary>Where a canvas draws: over the screen, or on a rectangle placed in the world.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay = 0,
    WorldSpace = 1,
}
