namespace Engine;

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
    Other,
}
