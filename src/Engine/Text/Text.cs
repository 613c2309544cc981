using System.Numerics;

namespace Engine.Text;

/// <summary>
/// A text label on a canvas: font, em size in canvas units, colour, alignment, wrapping, overflow,
/// line spacing and rich text (&lt;b&gt;, &lt;color=#RRGGBBAA&gt;), with an optional drop shadow
/// and outline for readable text over the game. It lays itself out again only when something
/// that matters changed, so a steady label costs no allocation.
/// </summary>
public sealed class Text : Graphic
{
    [Authored] private string _text = string.Empty;
    [Authored] private string? _fontFile;
    [Authored] private float _fontSize = 40f;
    [Authored] private TextAnchor _alignment = TextAnchor.MiddleCenter;
    [Authored] private bool _wrap = true;
    [Authored] private TextOverflow _overflow = TextOverflow.Overflow;
    [Authored] private bool _richText = true;
    [Authored] private bool _bold;
    [Authored] private float _lineSpacing = 1f;
    [Authored] private bool _bestFit;
    [Authored] private float _minFontSize = 10f;
    [Authored] private Color _shadowColor = Color.Clear;
    [Authored] private Vector2 _shadowOffset = new(0f, -4f);
    [Authored] private Color _outlineColor = Color.Clear;
    [Authored] private float _outlineWidth = 3f;

    [NonSerialized] private Font? _font;
    [NonSerialized] private TextLayout? _layout;
    [NonSerialized] private List<GlyphQuad>? _quads;
    [NonSerialized] private LayoutKey _laidOut;

    /// <summary>The text as written, tags included.</summary>
    public string Value
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>The face; the authored file from assets/fonts, or the default rounded font.</summary>
    public Font Font
    {
        get => _font ??= LoadFont();
        set => _font = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The font file as authored, if any.</summary>
    public string? FontFile => _fontFile;

    private Font LoadFont()
    {
        if (string.IsNullOrEmpty(_fontFile)) return Font.Default;
        try
        {
            return Font.FromAssets(_fontFile);
        }
        catch (Exception ex) when (ex is FileNotFoundException or InvalidDataException)
        {
            // Shown in the default face rather than failing every frame; scene files are checked on load.
            Log.Error($"Text on '{GameObject.Path}': {ex.Message}", this);
            return Font.Default;
        }
    }

    /// <summary>Em size in canvas units.</summary>
    public float FontSize { get => _fontSize; set => _fontSize = MathF.Max(1f, value); }

    public TextAnchor Alignment { get => _alignment; set => _alignment = value; }

    /// <summary>Wraps lines at the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set => _wrap = value; }

    public TextOverflow Overflow { get => _overflow; set => _overflow = value; }

    public bool RichText { get => _richText; set => _richText = value; }

    /// <summary>Draws the whole text in the bold face.</summary>
    public bool Bold { get => _bold; set => _bold = value; }

    public float LineSpacing { get => _lineSpacing; set => _lineSpacing = value; }

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle; <see cref="FontSize"/> is the largest.</summary>
    public bool BestFit { get => _bestFit; set => _bestFit = value; }

    public float MinFontSize { get => _minFontSize; set => _minFontSize = MathF.Max(1f, value); }

    /// <summary>The size the last layout used (smaller than <see cref="FontSize"/> when best fit shrank it).</summary>
    public float LaidOutFontSize { get; private set; }

    /// <summary>A drop shadow under the glyphs; clear for none.</summary>
    public Color ShadowColor { get => _shadowColor; set => _shadowColor = value; }

    public Vector2 ShadowOffset { get => _shadowOffset; set => _shadowOffset = value; }

    /// <summary>An outline around the glyphs; clear for none.</summary>
    public Color OutlineColor { get => _outlineColor; set => _outlineColor = value; }

    public float OutlineWidth { get => _outlineWidth; set => _outlineWidth = MathF.Max(0f, value); }

    /// <summary>Takes a font asset's face, weight, outline and shadow.</summary>
    public FontAsset FontAsset
    {
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Font = value.Font;
            _bold = value.Bold;
            _outlineColor = value.OutlineColor;
            _outlineWidth = value.OutlineWidth;
            _shadowColor = value.ShadowColor;
            _shadowOffset = value.ShadowOffset;
        }
    }

    public override ITextureSource? MainTexture => GlyphAtlas.Shared;

    /// <summary>Copies keep a face set in code.</summary>
    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        if (source is Text text) _font = text._font;
    }

    /// <summary>The size the text needs on one unwrapped line block, in canvas units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var layout = new TextLayout();
            layout.Layout(_text, Settings(_canvasScale) with { Wrap = false, Overflow = TextOverflow.Overflow }, new Rect(0, 0, 0, 0), new List<GlyphQuad>());
            return layout.Size;
        }
    }

    /// <summary>The laid-out glyphs (layout of the last draw, or now when never drawn).</summary>
    public IReadOnlyList<GlyphQuad> Glyphs
    {
        get
        {
            EnsureLayout(RectTransform.Rect);
            return _quads!;
        }
    }

    /// <summary>The laid-out text without its tags.</summary>
    public string VisibleText
    {
        get
        {
            EnsureLayout(RectTransform.Rect);
            return _layout!.VisibleText();
        }
    }

    private TextSettings Settings(float pixelsPerUnit, float? size = null) => new(Font, size ?? _fontSize, Color.White, _alignment, _wrap, _overflow, _richText, _lineSpacing, _bold, MathF.Max(0.05f, pixelsPerUnit));

    private float PixelsPerUnit => _canvas is { RenderMode: CanvasRenderMode.WorldSpace } world ? world.WorldPixelsPerUnit : _canvasScale;

    private void EnsureLayout(Rect rect)
    {
        var key = new LayoutKey(_text, Font, _fontSize, _alignment, _wrap, _overflow, _richText, _bold, _lineSpacing, rect, PixelsPerUnit, GlyphAtlas.Shared.Generation, _bestFit, _minFontSize);
        if (_quads is not null && key == _laidOut) return;
        _layout ??= new TextLayout();
        _quads ??= new List<GlyphQuad>(32);
        _quads.Clear();
        var size = _bestFit ? FittingSize(rect) : _fontSize;
        _layout.Layout(_text, Settings(PixelsPerUnit, size), rect, _quads);
        LaidOutFontSize = size;
        _laidOut = key;
    }

    protected internal override void PopulateMesh(UiMesh mesh, Rect rect, Color color)
    {
        EnsureLayout(rect);
        var quads = _quads!;
        var atlas = GlyphAtlas.Shared;
        var snap = PixelSnap();
        if (_outlineColor.A > 0f && _outlineWidth > 0f)
        {
            var o = _outlineColor with { A = _outlineColor.A * color.A };
            var d = _outlineWidth;
            var k = d * 0.7071f;
            Emit(mesh, quads, atlas, snap + new Vector2(d, 0), o, true);
            Emit(mesh, quads, atlas, snap + new Vector2(-d, 0), o, true);
            Emit(mesh, quads, atlas, snap + new Vector2(0, d), o, true);
            Emit(mesh, quads, atlas, snap + new Vector2(0, -d), o, true);
            Emit(mesh, quads, atlas, snap + new Vector2(k, k), o, true);
            Emit(mesh, quads, atlas, snap + new Vector2(-k, k), o, true);
            Emit(mesh, quads, atlas, snap + new Vector2(k, -k), o, true);
            Emit(mesh, quads, atlas, snap + new Vector2(-k, -k), o, true);
        }
        if (_shadowColor.A > 0f) Emit(mesh, quads, atlas, snap + _shadowOffset, _shadowColor with { A = _shadowColor.A * color.A }, true);
        Emit(mesh, quads, atlas, snap, color, false);
    }

    /// <summary>
    /// For an unturned screen label, the local shift that puts its origin on a whole pixel, so the
    /// glyphs (laid out on whole pixels) stay sharp wherever the rectangle lands.
    /// </summary>
    private Vector2 PixelSnap()
    {
        if (_canvas is not { RenderMode: CanvasRenderMode.ScreenSpaceOverlay }) return Vector2.Zero;
        var m = RectTransform._toCanvas;
        if (m.M12 != 0f || m.M21 != 0f || m.M11 <= 0f || m.M22 <= 0f) return Vector2.Zero;
        var origin = new Vector2(m.M31, m.M32);
        var shift = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y)) - origin;
        return new Vector2(shift.X / m.M11, shift.Y / m.M22);
    }

    private static void Emit(UiMesh mesh, List<GlyphQuad> quads, GlyphAtlas atlas, Vector2 offset, Color color, bool flat)
    {
        for (var i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var (uvMin, uvMax) = q.Uv(atlas.Width, atlas.Height);
            // A colour tag replaces the label's colour; the label's alpha still fades it.
            var c = flat || !q.Tagged ? color : q.Color with { A = q.Color.A * color.A };
            mesh.AddQuad(q.Min + offset, q.Max + offset, uvMin, uvMax, c);
        }
    }

    /// <summary>The largest whole size from the font size down to the minimum at which the text fits (measured, not rendered).</summary>
    private float FittingSize(Rect rect)
    {
        var lo = (int)MathF.Ceiling(MathF.Min(_minFontSize, _fontSize));
        var hi = (int)MathF.Floor(_fontSize);
        if (Fits(_fontSize, rect)) return _fontSize;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Fits(mid, rect)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private bool Fits(float size, Rect rect)
    {
        var measured = _layout!.Measure(_text, Settings(PixelsPerUnit, size) with { Overflow = TextOverflow.Overflow }, rect);
        return measured.X <= rect.Width + 0.5f && measured.Y <= rect.Height + 0.5f;
    }

    private readonly record struct LayoutKey(string Text, Font Font, float Size, TextAnchor Alignment, bool Wrap, TextOverflow Overflow,
        bool Rich, bool Bold, float LineSpacing, Rect Rect, float PixelsPerUnit, int Generation, bool BestFit, float MinSize);
}
