namespace Engine.Overlay;

/// <summary>A developer overlay window's placement and scroll state (pixels, origin top-left, y down).</summary>
public sealed class OverlayWindow(string title, Rect rect)
{
    public string Title { get; } = title;
    public Rect Rect { get; set; } = rect;
    public float Scroll { get; set; }
    public float ContentHeight { get; internal set; }
    public bool IsOpen { get; set; } = true;
}
