using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Routes the primary pointer to the topmost widget that takes it, at the start of every frame
/// (after input, before any component runs): enter and exit as it moves over widgets; down on the
/// widget pressed; drag once it has moved <see cref="DragThreshold"/> pixels; up and click on release
/// (click only when released over the widget that took the press). Handlers are the components,
/// on the widget or its ancestors, that implement the small I...Handler interfaces.
/// </summary>
public sealed class EventSystem : EngineSubsystem
{
    private readonly PointerEventData _primary = new();
    private readonly List<PointerEventData> _fingers = new(4);
    private readonly Stack<PointerEventData> _spareFingers = new(4);
    private GameObject? _hovered;
    private GameObject? _dragCandidate;
    private Vector2 _lastPosition;
    private bool _pointerOverWidget;
    private bool _hasLastPosition;

    public override int Order => -100;

    /// <summary>The run's instance.</summary>
    public static EventSystem Current => EngineRuntime.Current.GetSubsystem<EventSystem>();

    /// <summary>Pixels the pointer must move while held before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Screen areas drawn outside the canvases (the developer overlay) that take the pointer: where it
    /// answers true, no widget gets the pointer and the pointer counts as over a widget.
    /// </summary>
    public Func<Vector2, bool>? PointerBlocker { get; set; }

    /// <summary>The primary pointer as routed this frame.</summary>
    public PointerEventData Primary => _primary;

    /// <summary>Whether the primary pointer is over a widget that takes the pointer (as routed this frame).</summary>
    public static bool IsPointerOverWidget() => Current._pointerOverWidget;

    /// <summary>
    /// Whether a touch is over a widget; -1 asks about the primary pointer. A finger that is not
    /// on the screen is over nothing.
    /// </summary>
    public static bool IsPointerOverWidget(int pointerId)
    {
        if (pointerId < 0) return IsPointerOverWidget();
        var input = EngineRuntime.Current.Input;
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId != pointerId) continue;
            var system = Current;
            UiCanvases.Current.EnsureLaidOut();
            return system.PointerBlocker?.Invoke(touches[i].Position) == true || system.Raycast(touches[i].Position) is not null;
        }
        return false;
    }

    /// <summary>The topmost graphic that takes the pointer at a screen point, using the last layout.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var canvases = UiCanvases.Current.Canvases;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay) continue;
            var order = canvas._drawOrder;
            for (var i = order.Count - 1; i >= 0; i--)
            {
                if (order[i].Raycast(screen)) return order[i];
            }
        }
        return null;
    }

    protected internal override void OnFrameBegin()
    {
        var canvases = UiCanvases.Current;
        canvases.Layout();
        var input = EngineRuntime.Current.Input;
        var position = input.PointerPosition;
        var p = _primary;
        p.Delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        p.Position = position;
        _lastPosition = position;
        _hasLastPosition = true;

        // A lifted finger is nowhere: it neither hovers nor counts as over a widget.
        var lifted = input.PointerIsTouch && !input.PointerHeld && !input.PointerDown && !input.PointerUp;
        var blocked = !lifted && PointerBlocker?.Invoke(position) == true;
        var hit = blocked || lifted ? null : Raycast(position);
        p.Hovered = hit;
        _pointerOverWidget = blocked || hit is not null;
        UpdateHover(hit is null ? null : Find<IPointerEnterHandler>(hit.GameObject) ?? Find<IPointerExitHandler>(hit.GameObject));

        if (p.PressTarget is { } pressed && !pressed.IsAlive()) p.PressTarget = null;
        if (p.DragTarget is { } dragged && !dragged.IsAlive()) p.DragTarget = null;

        if (input.PointerDown) Press(hit);
        if (p.IsPressed && p.Delta != Vector2.Zero) Move();
        if (input.PointerUp)
        {
            Release(hit);
            if (input.PointerIsTouch) UpdateHover(null);
        }
        RouteOtherFingers(input);
    }

    /// <summary>Fingers beside the primary one press and click widgets too (a button tapped while steering).</summary>
    private void RouteOtherFingers(InputState input)
    {
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId == input.PrimaryFingerId) continue;
            var data = FingerData(t.FingerId);
            if (t.Phase == TouchPhase.Began && data is null)
            {
                data = _spareFingers.Count > 0 ? _spareFingers.Pop() : new PointerEventData();
                data.PointerId = t.FingerId;
                data.Position = data.PressPosition = t.Position;
                data.Delta = Vector2.Zero;
                data.IsPressed = true;
                var target = Raycast(t.Position)?.GameObject;
                data.Hovered = null;
                var down = Find<IPointerDownHandler>(target);
                data.PressTarget = down ?? Find<IPointerClickHandler>(target);
                _fingers.Add(data);
                if (down is not null) Send(down, HandlerKind.Down, data);
                continue;
            }
            if (data is null) continue;
            data.Delta = t.Position - data.Position;
            data.Position = t.Position;
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) continue;
            if (data.PressTarget is { } pressed && pressed.IsAlive())
            {
                Send(pressed, HandlerKind.Up, data);
                if (t.Phase == TouchPhase.Ended && ReferenceEquals(Find<IPointerClickHandler>(Raycast(t.Position)?.GameObject), pressed))
                    Send(pressed, HandlerKind.Click, data);
            }
            data.PressTarget = null;
            data.IsPressed = false;
            _fingers.Remove(data);
            _spareFingers.Push(data);
        }
    }

    private PointerEventData? FingerData(int fingerId)
    {
        for (var i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].PointerId == fingerId) return _fingers[i];
        }
        return null;
    }

    private void UpdateHover(GameObject? target)
    {
        if (ReferenceEquals(target, _hovered)) return;
        var previous = _hovered;
        _hovered = target;
        if (previous is not null && previous.IsAlive()) Send(previous, HandlerKind.Exit);
        if (target is not null) Send(target, HandlerKind.Enter);
    }

    private void Press(Graphic? hit)
    {
        var p = _primary;
        p.IsPressed = true;
        p.IsDragging = false;
        p.PressPosition = p.Position;
        p.DragTarget = null;
        var start = hit?.GameObject;
        var down = Find<IPointerDownHandler>(start);
        p.PressTarget = down ?? Find<IPointerClickHandler>(start);
        _dragCandidate = Find<IDragHandler>(start);
        if (down is not null) Send(down, HandlerKind.Down);
    }

    private void Move()
    {
        var p = _primary;
        if (!p.IsDragging && _dragCandidate is not null && _dragCandidate.IsAlive()
            && Vector2.Distance(p.Position, p.PressPosition) >= DragThreshold)
        {
            p.IsDragging = true;
            p.DragTarget = _dragCandidate;
            Send(_dragCandidate, HandlerKind.BeginDrag);
            // Dragging something else (a scroll area under a button) cancels the press: no click.
            if (p.PressTarget is not null && !ReferenceEquals(p.PressTarget, _dragCandidate))
            {
                Send(p.PressTarget, HandlerKind.Up);
                p.PressTarget = null;
            }
        }
        if (p.IsDragging && p.DragTarget is not null) Send(p.DragTarget, HandlerKind.Drag);
    }

    private void Release(Graphic? hit)
    {
        var p = _primary;
        if (!p.IsPressed) return;
        var pressed = p.PressTarget;
        if (pressed is not null)
        {
            Send(pressed, HandlerKind.Up);
            if (ReferenceEquals(Find<IPointerClickHandler>(hit?.GameObject), pressed)) Send(pressed, HandlerKind.Click);
        }
        if (p.IsDragging && p.DragTarget is not null) Send(p.DragTarget, HandlerKind.EndDrag);
        p.IsPressed = false;
        p.IsDragging = false;
        p.PressTarget = null;
        p.DragTarget = null;
        _dragCandidate = null;
    }

    /// <summary>The nearest object, from <paramref name="start"/> up, with an enabled component implementing <typeparamref name="T"/>.</summary>
    private static GameObject? Find<T>(GameObject? start) where T : class
    {
        for (var go = start; go is not null; go = go.Transform.Parent?.GameObject)
        {
            var components = go._components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled) return go;
            }
        }
        return null;
    }

    private void Send(GameObject target, HandlerKind kind) => Send(target, kind, _primary);

    private static void Send(GameObject target, HandlerKind kind, PointerEventData p)
    {
        var components = target._components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case HandlerKind.Enter when c is IPointerEnterHandler h: h.OnPointerEnter(p); break;
                    case HandlerKind.Exit when c is IPointerExitHandler h: h.OnPointerExit(p); break;
                    case HandlerKind.Down when c is IPointerDownHandler h: h.OnPointerDown(p); break;
                    case HandlerKind.Up when c is IPointerUpHandler h: h.OnPointerUp(p); break;
                    case HandlerKind.Click when c is IPointerClickHandler h: h.OnPointerClick(p); break;
                    case HandlerKind.BeginDrag when c is IBeginDragHandler h: h.OnBeginDrag(p); break;
                    case HandlerKind.Drag when c is IDragHandler h: h.OnDrag(p); break;
                    case HandlerKind.EndDrag when c is IEndDragHandler h: h.OnEndDrag(p); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
    }

    protected internal override void OnShutdown()
    {
        _fingers.Clear();
        _hovered = null;
        _dragCandidate = null;
    }

    private enum HandlerKind
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
    }
}
