using System.Numerics;

namespace Engine.UI;

/// <summary>The pointer as the event system sees it; one instance per pointer, reused every frame.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the primary pointer (mouse or first touch).</summary>
    public int PointerId { get; internal set; } = -1;

    /// <summary>Screen pixels from the bottom-left corner.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost widget under the pointer this frame.</summary>
    public Graphic? Hovered { get; internal set; }

    /// <summary>The object that took the press, if any.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>The object being dragged, if any.</summary>
    public GameObject? DragTarget { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsDragging { get; internal set; }
}
