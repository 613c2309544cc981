/*
 * Holds the settable sizes and colours of the overlay; both the preference and the scene tree
 * panel read their text colours through gui.Style on each draw and keep no copies.
 */
namespace Engine.Overlay;

/// <summary>Sizes and colours of the developer overlay.</summary>
public sealed class OverlayStyle
{
    public float Padding { get; set; } = 6f;
    public float RowSpacing { get; set; } = 3f;
    public float Indent { get; set; } = 14f;
    public float ScrollbarWidth { get; set; } = 8f;
    /// <summary>
    /// The fourth component is below 1 here and in Selection, while the other colours use 1.
    /// </summary>
    public Color WindowBackground { get; set; } = new(0.08f, 0.09f, 0.12f, 0.90f);
    public Color TitleBackground { get; set; } = new(0.20f, 0.30f, 0.55f, 1f);
    public Color Text { get; set; } = new(0.92f, 0.94f, 0.97f, 1f);
    public Color DimText { get; set; } = new(0.60f, 0.64f, 0.70f, 1f);
    public Color Widget { get; set; } = new(0.20f, 0.23f, 0.30f, 1f);
    public Color WidgetHot { get; set; } = new(0.28f, 0.34f, 0.46f, 1f);
    public Color WidgetActive { get; set; } = new(0.35f, 0.48f, 0.75f, 1f);
    public Color Accent { get; set; } = new(0.45f, 0.75f, 1f, 1f);
    public Color Selection { get; set; } = new(0.25f, 0.40f, 0.70f, 0.85f);
    public Color Warning { get; set; } = new(1f, 0.80f, 0.35f, 1f);
    public Color Error { get; set; } = new(1f, 0.45f, 0.40f, 1f);
    public Color Graph { get; set; } = new(0.40f, 0.85f, 0.50f, 1f);
}
