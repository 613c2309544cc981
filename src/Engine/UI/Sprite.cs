using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A rectangle of a texture, in pixels from the texture's lower-left corner, with optional borders
/// (left, bottom, right, top, in pixels) that stay unstretched when a sliced image is resized.
/// </summary>
public sealed class Sprite : ISharedAsset
{
    public Sprite(ITextureSource texture, Rect? rect = null, Vector4 border = default, float pixelsPerUnit = 100f, string name = "Sprite")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        if (Rect.X < 0 || Rect.Y < 0 || Rect.Width <= 0 || Rect.Height <= 0 || Rect.X + Rect.Width > texture.Width || Rect.Y + Rect.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {Rect} does not fit the {texture.Width} x {texture.Height} texture.");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > Rect.Width || border.Y + border.W > Rect.Height)
            throw new ArgumentOutOfRangeException(nameof(border), $"Sprite border {border} does not fit the {Rect.Width} x {Rect.Height} rectangle.");
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    /// <summary>A sprite of a texture made in code (the whole texture unless a rectangle is given).</summary>
    public Sprite(Texture2D texture, Rect? rect = null, Vector4 border = default, float pixelsPerUnit = 100f)
        : this(new Texture2DSource(texture), rect, border, pixelsPerUnit, texture.Name)
    {
    }

    public ITextureSource Texture { get; }

    public Rect Rect { get; }

    /// <summary>Left, bottom, right, top borders in pixels.</summary>
    public Vector4 Border { get; }

    /// <summary>Texture pixels per world unit, for sprites drawn in the world.</summary>
    public float PixelsPerUnit { get; }

    public string Name { get; }

    /// <summary>The uv of the rectangle's lower-left corner.</summary>
    public Vector2 UvMin => new(Rect.X / Texture.Width, Rect.Y / Texture.Height);

    /// <summary>The uv of the rectangle's upper-right corner.</summary>
    public Vector2 UvMax => new((Rect.X + Rect.Width) / Texture.Width, (Rect.Y + Rect.Height) / Texture.Height);

    public override string ToString() => Name;
}
