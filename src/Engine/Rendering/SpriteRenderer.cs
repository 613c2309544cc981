using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A sprite drawn in the world on its object's XY plane (facing -z, like a quad), centred on the
/// object, <see cref="Size"/> world units large. Sprites and world texts draw after opaque
/// geometry by <see cref="Renderer.SortingOrder"/>, then back to front, and can be clipped by
/// <see cref="SpriteMask"/>s.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [Authored] private string _spriteName = "White";
    [Authored] private Vector2 _size = Vector2.One;
    [Authored] private SpriteDrawMode _drawMode;
    [Authored] private bool _flipX;
    [Authored] private bool _flipY;
    [Authored] private SpriteMaskInteraction _maskInteraction;
    [NonSerialized] private Sprite? _sprite;

    /// <summary>The sprite; the built-in one named in the scene until set.</summary>
    public Sprite Sprite
    {
        get => _sprite ??= UiSprites.Get(_spriteName);
        set => _sprite = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The sprite's tint (straight alpha).</summary>
    public Color Color { get => AuthoredColor; set => AuthoredColor = value; }

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size { get => _size; set => _size = value; }

    public SpriteDrawMode DrawMode { get => _drawMode; set => _drawMode = value; }

    public bool FlipX { get => _flipX; set => _flipX = value; }

    public bool FlipY { get => _flipY; set => _flipY = value; }

    public SpriteMaskInteraction MaskInteraction { get => _maskInteraction; set => _maskInteraction = value; }

    public override Bounds Bounds => MeshRenderer.TransformBounds(new Bounds(Vector3.Zero, new Vector3(_size, 0)), Transform.LocalToWorldMatrix);

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _sprite = ((SpriteRenderer)source)._sprite;
    }

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
