using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Text drawn in the world on its object's XY plane, read from the -z side, laid out with the
/// engine's fonts: em size <see cref="FontSize"/> in world units, colour, alignment inside a box
/// of <see cref="BoxSize"/> (width 0 does not wrap), rich-text tags, and a drawing order.
/// </summary>
public sealed class WorldText : Renderer
{
    [Authored] private string _text = string.Empty;
    [Authored] private string? _fontFile;
    [Authored] private float _fontSize = 1f;
    [Authored] private TextAnchor _alignment = TextAnchor.MiddleCenter;
    [Authored] private Vector2 _boxSize = new(0f, 0f);
    [Authored] private bool _bold = true;
    [Authored] private bool _richText = true;
    [Authored] private Color _outlineColor = Color.Clear;
    [Authored] private float _outlineWidth = 0.04f;
    [Authored] private SpriteMaskInteraction _maskInteraction;
    [NonSerialized] private Font? _font;
    [NonSerialized] private TextLayout? _layout;
    [NonSerialized] private List<GlyphQuad>? _quads;
    [NonSerialized] private (string, Font?, float, TextAnchor, Vector2, bool, bool, int) _laidOut;

    /// <summary>Texture pixels per world unit of the glyphs (their sharpness).</summary>
    public const float GlyphPixelsPerUnit = 96f;

    public string Text { get => _text; set => _text = value ?? string.Empty; }

    public Font Font
    {
        get => _font ??= string.IsNullOrEmpty(_fontFile) ? Font.Default : Font.FromAssets(_fontFile);
        set => _font = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The em size in world units.</summary>
    public float FontSize { get => _fontSize; set => _fontSize = MathF.Max(0.001f, value); }

    public Color Color { get => AuthoredColor; set => AuthoredColor = value; }

    public TextAnchor Alignment { get => _alignment; set => _alignment = value; }

    /// <summary>The box the text is aligned in, centred on the object; a width of 0 keeps each line whole.</summary>
    public Vector2 BoxSize { get => _boxSize; set => _boxSize = value; }

    public bool Bold { get => _bold; set => _bold = value; }

    public bool RichText { get => _richText; set => _richText = value; }

    /// <summary>An outline around the glyphs; clear for none. Width in world units.</summary>
    public Color OutlineColor { get => _outlineColor; set => _outlineColor = value; }

    public float OutlineWidth { get => _outlineWidth; set => _outlineWidth = MathF.Max(0f, value); }

    public SpriteMaskInteraction MaskInteraction { get => _maskInteraction; set => _maskInteraction = value; }

    /// <summary>The glyph boxes in the object's local XY plane (world units), laid out again only when something changed.</summary>
    public IReadOnlyList<GlyphQuad> Glyphs
    {
        get
        {
            var key = (_text, _font, _fontSize, _alignment, _boxSize, _bold, _richText, GlyphAtlas.Shared.Generation);
            if (_quads is not null && key == _laidOut) return _quads;
            _layout ??= new TextLayout();
            _quads ??= new List<GlyphQuad>(32);
            _quads.Clear();
            var wrap = _boxSize.X > 0f;
            var box = new Rect(-_boxSize.X * 0.5f, -_boxSize.Y * 0.5f, _boxSize.X, _boxSize.Y);
            var settings = new TextSettings(Font, _fontSize, Color.White, _alignment, wrap, TextOverflow.Overflow, _richText, 1f, _bold, GlyphPixelsPerUnit);
            _layout.Layout(_text, settings, box, _quads);
            _laidOut = (_text, _font, _fontSize, _alignment, _boxSize, _bold, _richText, GlyphAtlas.Shared.Generation);
            return _quads;
        }
    }

    /// <summary>The laid-out text's size in world units.</summary>
    public Vector2 TextSize
    {
        get
        {
            _ = Glyphs;
            return _layout!.Size;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var size = TextSize;
            return MeshRenderer.TransformBounds(new Bounds(Vector3.Zero, new Vector3(MathF.Max(size.X, _boxSize.X), MathF.Max(size.Y, _boxSize.Y), 0)), Transform.LocalToWorldMatrix);
        }
    }

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
