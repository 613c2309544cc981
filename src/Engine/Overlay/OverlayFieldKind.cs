namespace Engine.Overlay;

/// <summary>How the inspector shows and edits a field.</summary>
public enum OverlayFieldKind
{
    Bool,
    Int,
    Float,
    String,
    Vector2,
    Vector3,
    Color,
    Enum,
    Reference,
    /// <summary>A struct of two to four float fields (a float range, a custom pair).</summary>
    FloatGroup,
    Other,
}
