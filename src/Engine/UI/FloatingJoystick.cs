using System.Numerics;

namespace Engine.UI;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Input = Engine.Input.Input;

/// <summary>
/// The on-screen joystick. Where the primary pointer goes down inside this rectangle and not on a
/// widget, the background appears centred on the press; the handle follows the drag within
/// <see cref="HandleRange"/> of the background's radius. It reports horizontal, vertical and
/// magnitude (at most 1; 0 inside the dead zone and after release) to the input every frame,
/// so <see cref="Input.Joystick"/> sees it, and hides on release.
/// </summary>
[ExecutionOrder(-500)]
public sealed class FloatingJoystick : Behaviour
{
    [Authored] private RectTransform? _background;
    [Authored] private RectTransform? _handle;
    [Authored] private float _handleRange = 1f;
    [Authored] private float _deadZone = 0.1f;
    [Authored] private bool _hideOnRelease = true;
    [Authored] private bool _followPointer;

    [NonSerialized] private bool _pressed;
    [NonSerialized] private Vector2 _centre;
    [NonSerialized] private Vector2 _input;
    [NonSerialized] private Vector2 _restingPosition;

    /// <summary>The ring that appears at the press.</summary>
    public RectTransform? Background { get => _background; set => _background = value; }

    /// <summary>The knob inside the ring.</summary>
    public RectTransform? Handle { get => _handle; set => _handle = value; }

    /// <summary>How far the handle can go, as a share of the background's radius.</summary>
    public float HandleRange { get => _handleRange; set => _handleRange = MathF.Max(0.01f, value); }

    /// <summary>Input below this share of the range counts as none.</summary>
    public float DeadZone { get => _deadZone; set => _deadZone = Math.Clamp(value, 0f, 0.99f); }

    public bool HideOnRelease { get => _hideOnRelease; set => _hideOnRelease = value; }

    /// <summary>Drags the background behind the pointer when the pointer goes beyond the range.</summary>
    public bool FollowPointer { get => _followPointer; set => _followPointer = value; }

    public float Horizontal => _input.X;

    public float Vertical => _input.Y;

    public Vector2 Direction => _input;

    public float Magnitude => MathF.Min(1f, _input.Length());

    public bool IsPressed => _pressed;

    protected override void Awake()
    {
        // The joystick's own pictures never take the pointer: it must not count as a widget.
        foreach (var g in GameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
        if (_background is not null) _restingPosition = _background.AnchoredPosition;
        if (_hideOnRelease) SetVisible(false);
    }

    protected override void OnDisable()
    {
        Release();
        Report();
    }

    protected override void Update()
    {
        var position = Input.PointerPosition;
        if (!_pressed && Input.GetPointerDown() && !EventSystem.IsPointerOverWidget() && InsideArea(position))
        {
            _pressed = true;
            _centre = position;
            PlaceBackground();
            SetVisible(true);
        }
        if (_pressed)
        {
            if (Input.GetPointer()) Track(position);
            if (!Input.GetPointer() || Input.GetPointerUp()) Release();
        }
        Report();
    }

    private bool InsideArea(Vector2 screen)
    {
        var area = GameObject.GetComponent<RectTransform>();
        return area is null || area.ContainsScreenPoint(screen);
    }

    private void Track(Vector2 position)
    {
        var radius = ScreenRadius();
        if (radius <= 0f)
        {
            _input = Vector2.Zero;
            return;
        }
        var raw = (position - _centre) / radius;
        var length = raw.Length();
        if (length > 1f)
        {
            raw /= length;
            if (_followPointer)
            {
                _centre = position - raw * radius;
                PlaceBackground();
            }
            length = 1f;
        }
        _input = length < _deadZone ? Vector2.Zero : raw;
        if (_handle is not null && _background is not null)
        {
            var localRadius = _background.Size.X * 0.5f * _handleRange;
            _handle.AnchoredPosition = raw * localRadius;
        }
    }

    private void Release()
    {
        _pressed = false;
        _input = Vector2.Zero;
        if (_handle is not null) _handle.AnchoredPosition = Vector2.Zero;
        if (_hideOnRelease) SetVisible(false);
        else if (_background is not null) _background.AnchoredPosition = _restingPosition;
    }

    private void Report() => EngineRuntime.Current.Input.ReportJoystick(new JoystickValues(_input.X, _input.Y));

    /// <summary>The handle's range in screen pixels.</summary>
    private float ScreenRadius()
    {
        if (_background is null) return 100f * _handleRange;
        var m = _background.LocalToCanvasMatrix();
        var scale = new Vector2(m.M11, m.M12).Length();
        return _background.Size.X * 0.5f * _handleRange * scale;
    }

    private void PlaceBackground()
    {
        if (_background?.ParentRect is not { } parent) return;
        if (parent.ScreenToLocalPoint(_centre, out var local)) _background.SetCenterInParent(local);
    }

    private void SetVisible(bool visible)
    {
        if (_background is not null && _background.GameObject != GameObject) _background.GameObject.SetActive(visible);
    }
}
