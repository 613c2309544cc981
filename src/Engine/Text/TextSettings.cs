namespace Engine.Text;

/// <summary>How a text is laid out: face, em size (layout units), pixels per unit, colour, alignment, wrapping and spacing.</summary>
public readonly record struct TextSettings(
    Font Font,
    float FontSize,
    Color Color,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    bool Wrap = true,
    TextOverflow Overflow = TextOverflow.Overflow,
    bool RichText = true,
    float LineSpacing = 1f,
    bool Bold = false,
    float PixelsPerUnit = 1f);
