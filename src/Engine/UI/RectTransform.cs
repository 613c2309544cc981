using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A rectangle laid out inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of itself), the pivot's offset from the anchors and the size beyond the anchors.
/// It sits beside the object's <see cref="Transform"/>, whose local scale and rotation turn the
/// rectangle about its pivot. The root of a canvas takes its rectangle from the canvas.
/// </summary>
public sealed class RectTransform : Component
{
    [Authored] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Authored] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Authored] private Vector2 _pivot = new(0.5f, 0.5f);
    [Authored] private Vector2 _anchoredPosition;
    [Authored] private Vector2 _sizeDelta = new(100f, 100f);

    // Written by the layout pass: local (pivot-origin) space to screen pixels, or to canvas-root units for world canvases.
    [NonSerialized] internal Matrix3x2 _toCanvas = Matrix3x2.Identity;
    [NonSerialized] internal Rect _laidOutRect;

    // A pressed widget's squash, drawn about the rectangle's centre (not part of its transform).
    [NonSerialized] internal float _pressScale = 1f;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }

    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }

    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>The pivot's offset from the point the anchors give it.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    /// <summary>The size beyond the anchors' distance; with equal anchors, the size itself.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Sets the size while keeping anchors: for equal anchors, the same as <see cref="SizeDelta"/>.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentSize();
        _sizeDelta = size - (_anchorMax - _anchorMin) * parent;
    }

    /// <summary>Fills the parent: anchors at its corners, no offset.</summary>
    public void Stretch(float inset = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>The parent rectangle, if the parent object has one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The canvas this rectangle is drawn by (the nearest up the hierarchy, or its own).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>This rectangle in its own space, whose origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The laid-out width and height.</summary>
    public Vector2 Size
    {
        get
        {
            var own = GameObject.GetComponent<Canvas>();
            if (own is not null && own.IsRootCanvas) return own.RootSize;
            return Vector2.Max(Vector2.Zero, (_anchorMax - _anchorMin) * ParentSize() + _sizeDelta);
        }
    }

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Where the pivot sits in the parent's space (origin at the parent's pivot), before scale and rotation.</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            var parent = ParentRect;
            if (parent is null) return _anchoredPosition;
            return PivotInParent(parent.Rect);
        }
    }

    internal Vector2 PivotInParent(Rect parentRect)
    {
        var min = parentRect.Min + _anchorMin * parentRect.Size;
        var max = parentRect.Min + _anchorMax * parentRect.Size;
        return min + (max - min) * _pivot + _anchoredPosition;
    }

    // Margins larger than the parent leave an empty rectangle, never a mirrored one.
    internal Vector2 SizeInParent(Rect parentRect) => Vector2.Max(Vector2.Zero, (_anchorMax - _anchorMin) * parentRect.Size + _sizeDelta);

    /// <summary>This rectangle's space to its parent's space: scale and rotation of the Transform about the pivot, then the pivot position.</summary>
    internal Matrix3x2 LocalMatrix(Vector2 pivotPosition)
    {
        var t = Transform;
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, pivotPosition.X, pivotPosition.Y);
    }

    /// <summary>Local space (origin at the pivot) to screen pixels for a screen canvas, or to the canvas root's units for a world canvas.</summary>
    public Matrix3x2 LocalToCanvasMatrix()
    {
        var own = GameObject.GetComponent<Canvas>();
        if (own is not null && own.IsRootCanvas) return own.RootMatrix();
        var parent = ParentRect;
        if (parent is null) return LocalMatrix(_anchoredPosition);
        return LocalMatrix(PivotInParent(parent.Rect)) * parent.LocalToCanvasMatrix();
    }

    /// <summary>The four corners (bottom-left, top-left, top-right, bottom-right) in screen pixels for a screen canvas.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = LocalToCanvasMatrix();
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>The axis-aligned bounds of this rectangle in screen pixels (screen canvases).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The axis-aligned bounds of this rectangle in its root canvas's units (origin at the canvas's lower-left corner).</summary>
    public Rect CanvasRect
    {
        get
        {
            var bounds = ScreenRect;
            var canvas = RootCanvas;
            if (canvas is null || canvas.RenderMode == CanvasRenderMode.WorldSpace)
            {
                if (canvas is null) return bounds;
                var root = canvas.RectTransform.Rect;
                return new Rect(bounds.X - root.X, bounds.Y - root.Y, bounds.Width, bounds.Height);
            }
            var s = canvas.ScaleFactor;
            return new Rect(bounds.X / s, bounds.Y / s, bounds.Width / s, bounds.Height / s);
        }
    }

    /// <summary>The four corners in the world: through the canvas's transform for world canvases, screen pixels (z = 0) for screen canvases.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Span<Vector2> flat = stackalloc Vector2[4];
        GetScreenCorners(flat);
        var canvas = RootCanvas;
        var world = canvas is { RenderMode: CanvasRenderMode.WorldSpace } ? canvas.WorldMatrix : Matrix4x4.Identity;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(new Vector3(flat[i], 0f), world);
    }

    /// <summary>The outermost canvas above (or on) this rectangle.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
            }
            return found;
        }
    }

    /// <summary>The pivot in screen pixels (screen canvases).</summary>
    public Vector2 ScreenPivot => Vector2.Transform(Vector2.Zero, LocalToCanvasMatrix());

    /// <summary>A screen point in this rectangle's local space; false when the mapping is degenerate (zero scale).</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToCanvasMatrix(), out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>Whether a screen point lies inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocalPoint(screen, out var local) && Rect.Contains(local);

    /// <summary>Moves the rectangle so that its centre lands on a point of the parent's space.</summary>
    public void SetCenterInParent(Vector2 parentLocal)
    {
        var parent = ParentRect;
        var reference = parent is null ? Vector2.Zero : PivotInParent(parent.Rect) - _anchoredPosition;
        var size = Size;
        _anchoredPosition = parentLocal - reference + (_pivot - new Vector2(0.5f)) * size;
    }
}
