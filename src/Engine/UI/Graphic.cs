using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas: a colour, whether it takes the pointer, and the triangles it adds
/// to the UI mesh. The final colour is <see cref="Color"/> times the tint of a selectable times the
/// alpha of the groups above.
/// </summary>
public abstract class Graphic : Behaviour
{
    [Authored] private Color _color = Color.White;
    [Authored] private bool _raycastTarget = true;

    [NonSerialized] internal float _groupAlpha = 1f;
    [NonSerialized] internal bool _groupInteractable = true;
    [NonSerialized] internal bool _groupBlocksRaycasts = true;
    [NonSerialized] internal Canvas? _canvas;
    [NonSerialized] internal float _canvasScale = 1f;
    [NonSerialized] internal bool _hasClip;
    [NonSerialized] internal Rect _clip;
    [NonSerialized] private RectTransform? _rect;
    [NonSerialized] private Color _tint = Color.White;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>Whether the pointer can land on this graphic (it then blocks what is below).</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>The transition tint of a button or other selectable.</summary>
    public Color TintColor { get => _tint; set => _tint = value; }

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The root canvas that drew this graphic in the last layout pass.</summary>
    public Canvas? Canvas => _canvas;

    /// <summary>Alpha of the groups above, as of the last layout pass.</summary>
    public float GroupAlpha => _groupAlpha;

    /// <summary>Whether the groups above allow interaction, as of the last layout pass.</summary>
    public bool GroupInteractable => _groupInteractable;

    /// <summary>The texture the mesh samples; null is plain white.</summary>
    public virtual ITextureSource? MainTexture => null;

    /// <summary>Whether the laid-out graphic takes the pointer at a screen point.</summary>
    public virtual bool Raycast(Vector2 screen)
    {
        if (!_raycastTarget || !IsActiveAndEnabled || !_groupBlocksRaycasts || _groupAlpha <= 0f) return false;
        if (_canvas is null || _canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay) return false;
        if (_hasClip && !_clip.Contains(screen)) return false;
        var rect = RectTransform;
        if (!Matrix3x2.Invert(rect._toCanvas, out var inverse)) return false;
        return rect._laidOutRect.Contains(Vector2.Transform(screen, inverse));
    }

    /// <summary>A graphic always has a rectangle to fill.</summary>
    protected override void Awake() => _ = RectTransform;

    /// <summary>Adds this graphic's triangles, in its rectangle's local space, to the mesh.</summary>
    protected internal abstract void PopulateMesh(UiMesh mesh, Rect rect, Color color);

    internal void Draw(UiMesh mesh)
    {
        var color = _color * _tint;
        if (color.A <= 0f || _groupAlpha <= 0f) return;
        var rect = RectTransform;
        mesh.SetTransform(rect._toCanvas, new Vector4(1f, 1f, 1f, _groupAlpha));
        mesh.SetTexture(MainTexture);
        mesh.SetClip(_hasClip, _clip);
        PopulateMesh(mesh, rect._laidOutRect, color);
    }
}
