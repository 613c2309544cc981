namespace Engine.UI;

/// <summary>
/// Clips everything below it to its rectangle (its screen bounds, for screen canvases): the parts
/// outside are neither drawn nor hit by the pointer. Nested masks clip to their overlap.
/// </summary>
public sealed class RectMask : Behaviour
{
}
