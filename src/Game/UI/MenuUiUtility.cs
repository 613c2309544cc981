using System.Numerics;

namespace Game.UI;

/// <summary>Builds the plain pieces of a code-made menu: rectangles, rounded panels, labels, sliders and switches.</summary>
public static class MenuUiUtility
{
    /// <summary>A colour written as "#RRGGBBAA".</summary>
    public static Color Hex(string text)
        => Color.TryParseHex(text, out var color) ? color : throw new FormatException($"'{text}' is not a #RRGGBBAA colour.");

    /// <summary>A rectangle centred on a point of its parent (canvas units from the parent's centre).</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle filling its parent, less an inset on every side.</summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0f)
    {
        var rect = Rect(parent, name, Vector2.Zero, Vector2.Zero);
        rect.Stretch(inset);
        return rect;
    }

    public static Image Image(RectTransform rect, string sprite, Color color, bool raycast = false, ImageType type = ImageType.Sliced)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = UiSprites.Get(sprite);
        image.Color = color;
        image.Type = type;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = Rect(parent, name, position, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A horizontal slider from 0 to 1: a track, a fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 position, Vector2 size, Color track, Color fill, Color handle)
    {
        var rect = Rect(parent, name, position, size);
        Image(rect, "Pill", track, raycast: true);
        var fillArea = Fill(rect.Transform, "FillArea");
        var fillRect = Fill(fillArea.Transform, "Fill");
        Image(fillRect, "Pill", fill);
        var handleArea = Fill(rect.Transform, "HandleArea");
        var handleRect = Rect(handleArea.Transform, "Handle", Vector2.Zero, new Vector2(size.Y * 1.5f, size.Y * 1.5f));
        Image(handleRect, "Circle", handle, type: ImageType.Simple);
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        return slider;
    }
}
