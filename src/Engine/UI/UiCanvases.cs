/*
 * Turns the registered canvases into flat, ordered lists of graphics that are ready to draw.
 * Layout sorts the canvases, then Visit walks each root canvas's object tree, writing the computed
 * matrix and rectangle to each RectTransform and the inherited group, clip and canvas values to
 * each graphic. UiDrawList.Build calls Layout unconditionally and then reads each canvas's
 * _drawOrder, while EnsureLaidOut skips the pass if the frame and screen version match the last
 * one. Add and Remove reset the remembered frame, so a changed set is laid out again even within
 * the same frame.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The enabled canvases of a run, kept in drawing order, and the layout pass that places every
/// rectangle and lists each canvas's graphics in drawing order (parents before children, siblings
/// in order). The event system and the draw list both run it, so they see the same layout.
/// </summary>
public sealed class UiCanvases : EngineSubsystem
{
    private readonly List<Canvas> _canvases = new(8);
    private int _laidOutFrame = -1;
    private int _laidOutScreenVersion = -1;

    /// <summary>The run's instance.</summary>
    public static UiCanvases Current => EngineRuntime.Current.GetSubsystem<UiCanvases>();

    /// <summary>Root canvases in drawing order (lowest sorting order first), as of the last layout pass.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Add(Canvas canvas)
    {
        // A canvas listed twice would be visited and drawn twice, so adding it again changes
        // nothing but the stale mark.
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        EngineRuntime.Current.GetSubsystem<EventSystem>();
        EngineRuntime.Current.GetSubsystem<UiDrawList>();
        _laidOutFrame = -1;
    }

    internal void Remove(Canvas canvas)
    {
        _canvases.Remove(canvas);
        canvas._drawOrder.Clear();
        _laidOutFrame = -1;
    }

    /// <summary>Lays out every canvas now.</summary>
    public void Layout()
    {
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            // Cleared before the root test, so a canvas that is not a root ends with an empty list
            // instead of stale graphics.
            canvas._drawOrder.Clear();
            if (!canvas.IsRootCanvas) continue;
            var rect = canvas.RectTransform;
            var state = new GroupState(1f, true, true, false, default);
            var root = canvas.RootMatrix();
            var size = canvas.RootSize;
            var pivot = rect.Pivot;
            // Rectangles are relative to their pivot: size 800 x 600 with pivot (0.5, 0.5) gives
            // (-400, -300, 800, 600).
            Visit(canvas, rect.GameObject, root, new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y), state, canvas.ScaleFactor);
        }
        _laidOutFrame = Time.FrameCount;
        _laidOutScreenVersion = EngineRuntime.Current.Screen.Version;
    }

    /// <summary>Lays out once per frame unless something asks again.</summary>
    internal void EnsureLaidOut()
    {
        if (_laidOutFrame != Time.FrameCount || _laidOutScreenVersion != EngineRuntime.Current.Screen.Version) Layout();
    }

    /// <summary>
    /// State is passed by value, so what a group or mask changes here reaches this object and its
    /// descendants but not its siblings.
    /// </summary>
    private static void Visit(Canvas canvas, GameObject go, Matrix3x2 toCanvas, Rect localRect, GroupState state, float canvasScale)
    {
        var components = go._components;
        var rect = (RectTransform?)null;
        // Groups are gathered before any graphic is written, so the order of components on the
        // object does not matter to its graphics.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r:
                    rect = r;
                    break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    // Nested alphas multiply: 0.5 inside 0.5 gives 0.25, or 0.5 when parents are
                    // ignored. Either way the inherited clip stays.
                    state = g.IgnoreParentGroups
                        ? state with { Alpha = g.Alpha, Interactable = g.Interactable, BlocksRaycasts = g.BlocksRaycasts }
                        : state with { Alpha = state.Alpha * g.Alpha, Interactable = state.Interactable && g.Interactable, BlocksRaycasts = state.BlocksRaycasts && g.BlocksRaycasts };
                    break;
            }
        }
        if (rect is not null)
        {
            rect._toCanvas = toCanvas;
            rect._laidOutRect = localRect;
            // Runs before the graphics loop, so a mask also clips graphics on its own object.
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay && HasMask(components)) state = Clip(state, Bounds(toCanvas, localRect));
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                graphic._groupAlpha = state.Alpha;
                graphic._groupInteractable = state.Interactable;
                graphic._groupBlocksRaycasts = state.BlocksRaycasts;
                graphic._canvas = canvas;
                graphic._canvasScale = canvasScale;
                graphic._hasClip = state.HasClip;
                graphic._clip = state.Clip;
                canvas._drawOrder.Add(graphic);
            }
        }
        var children = go.Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var childRect = child.GetComponent<RectTransform>();
            // Ends the whole branch: descendants of a child without a RectTransform are not laid
            // out either.
            if (childRect is null) continue;
            var pivotPosition = childRect.PivotInParent(localRect);
            var size = childRect.SizeInParent(localRect);
            var pivot = childRect.Pivot;
            // The left matrix applies first: child space to parent space, then on to the canvas.
            var matrix = childRect.LocalMatrix(pivotPosition) * toCanvas;
            if (childRect._pressScale != 1f)
            {
                // Local origin is the pivot, so pivot (0, 0) and size (100, 40) put the centre at
                // (50, 20). Descendants inherit the scale through the matrix.
                var centre = (new Vector2(0.5f) - pivot) * size;
                matrix = Matrix3x2.CreateScale(childRect._pressScale, centre) * matrix;
            }
            Visit(canvas, child, matrix, new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y), state, canvasScale);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, no allocation, and the list is short and nearly sorted.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            // The strict comparison keeps canvases of equal order in the sequence they were added.
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    protected internal override void OnShutdown() => _canvases.Clear();

    private static bool HasMask(List<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask m && m.IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>
    /// All four corners are needed because rotation can make any of them the extreme: a centred 2 x
    /// 2 square turned 45 degrees spans about -1.41 to 1.41.
    /// </summary>
    private static Rect Bounds(Matrix3x2 m, Rect r)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private static GroupState Clip(GroupState state, Rect bounds)
    {
        if (!state.HasClip) return state with { HasClip = true, Clip = bounds };
        var min = Vector2.Max(state.Clip.Min, bounds.Min);
        // Keeps disjoint clips from going negative: 0 to 10 against 20 to 30 gives min 20 and max
        // 20, an empty clip.
        var max = Vector2.Max(min, Vector2.Min(state.Clip.Max, bounds.Max));
        return state with { Clip = Rect.FromMinMax(min, max) };
    }

    private readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts, bool HasClip, Rect Clip);
}
