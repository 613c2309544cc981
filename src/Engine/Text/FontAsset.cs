using System.Numerics;

namespace Engine.Text;

/// <summary>
/// A font with its look, authorable in scene data: the file in assets/fonts (the default face when
/// empty), bold, and an outline and a drop shadow. Give it to a label with <see cref="Text.FontAsset"/>.
/// </summary>
public sealed class FontAsset : ISharedAsset
{
    [Authored] private string? _fontFile;
    [Authored] private bool _bold;
    [Authored] private Color _outlineColor = Color.Clear;
    [Authored] private float _outlineWidth = 3f;
    [Authored] private Color _shadowColor = Color.Clear;
    [Authored] private Vector2 _shadowOffset = new(0f, -4f);

    public string? FontFile { get => _fontFile; set => _fontFile = value; }

    public bool Bold { get => _bold; set => _bold = value; }

    public Color OutlineColor { get => _outlineColor; set => _outlineColor = value; }

    public float OutlineWidth { get => _outlineWidth; set => _outlineWidth = value; }

    public Color ShadowColor { get => _shadowColor; set => _shadowColor = value; }

    public Vector2 ShadowOffset { get => _shadowOffset; set => _shadowOffset = value; }

    /// <summary>The face; throws naming the file when it is not in assets/fonts.</summary>
    public Font Font => string.IsNullOrEmpty(_fontFile) ? Font.Default : Font.FromAssets(_fontFile);
}
