using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a tree of widgets. A screen canvas covers the screen and is scaled from a reference
/// resolution (1080 x 1920 unless authored): the scale blends, in log space, the width ratio and
/// the height ratio by <see cref="MatchWidthOrHeight"/> (0 = width, 1 = height), or with
/// <see cref="CanvasScaleMode.Expand"/> takes the smaller ratio so the layout fits. A world canvas
/// is a rectangle of <see cref="RectTransform.SizeDelta"/> units in the plane of its object,
/// mapped to the world by the object's transform.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Authored] private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [Authored] private Vector2 _referenceResolution = new(1080f, 1920f);
    [Authored] private CanvasScaleMode _scaleMode = CanvasScaleMode.MatchWidthOrHeight;
    [Authored] private float _matchWidthOrHeight = 0.5f;
    [Authored] private int _sortingOrder;
    [Authored] private float _worldPixelsPerUnit = 1f;

    [NonSerialized] internal readonly List<Graphic> _drawOrder = new(64);
    [NonSerialized] private RectTransform? _rect;

    public CanvasRenderMode RenderMode { get => _renderMode; set => _renderMode = value; }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0f || value.Y <= 0f) throw new ArgumentOutOfRangeException(nameof(value), $"Reference resolution must be positive, got {value}.");
            _referenceResolution = value;
        }
    }

    public CanvasScaleMode ScaleMode { get => _scaleMode; set => _scaleMode = value; }

    /// <summary>0 scales by width, 1 by height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }

    /// <summary>Higher orders draw later, on top, and get the pointer first.</summary>
    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>For world canvases: glyph pixels per canvas unit, so text stays sharp when the canvas is scaled down.</summary>
    public float WorldPixelsPerUnit { get => _worldPixelsPerUnit; set => _worldPixelsPerUnit = MathF.Max(0.01f, value); }

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>A canvas with no canvas above it; nested canvases draw as part of their root.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            }
            return true;
        }
    }

    /// <summary>Canvas units to screen pixels (screen canvases); 1 for world canvases.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_renderMode == CanvasRenderMode.WorldSpace) return 1f;
            return _scaleMode switch
            {
                CanvasScaleMode.Expand => MathF.Min(Screen.Width / _referenceResolution.X, Screen.Height / _referenceResolution.Y),
                CanvasScaleMode.Shrink => MathF.Max(Screen.Width / _referenceResolution.X, Screen.Height / _referenceResolution.Y),
                _ => ComputeScaleFactor(Screen.Width, Screen.Height, _referenceResolution, _matchWidthOrHeight),
            };
        }
    }

    /// <summary>The blend of width and height ratios in log space.</summary>
    public static float ComputeScaleFactor(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        var logWidth = MathF.Log2(screenWidth / reference.X);
        var logHeight = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>The root rectangle's size in canvas units.</summary>
    internal Vector2 RootSize
    {
        get
        {
            if (_renderMode == CanvasRenderMode.WorldSpace) return RectTransform.SizeDelta;
            var s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>Root local space to screen pixels (screen canvas: the lower-left corner at the origin) or identity (world canvas).</summary>
    internal Matrix3x2 RootMatrix()
    {
        if (_renderMode == CanvasRenderMode.WorldSpace) return Matrix3x2.Identity;
        var size = RootSize;
        var pivot = RectTransform.Pivot;
        return Matrix3x2.CreateTranslation(pivot * size) * Matrix3x2.CreateScale(ScaleFactor);
    }

    /// <summary>Canvas-root units to the world (world canvases): the object's transform.</summary>
    public Matrix4x4 WorldMatrix => Transform.LocalToWorldMatrix;

    /// <summary>The graphics of this canvas in drawing order, as of the last layout pass.</summary>
    public IReadOnlyList<Graphic> DrawOrder => _drawOrder;

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable() => UiCanvases.Current.Add(this);

    protected override void OnDisable() => UiCanvases.Current.Remove(this);
}
