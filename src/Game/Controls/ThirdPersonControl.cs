/// <summary>
/// A joystick read from the on-screen joystick (the engine's joystick input: the widget, the keys and
/// the gamepad stick), turned into a direction relative to this object's heading. Backward stick input
/// is left out of the arrow; the pointer events still arrive from the input controller and are republished.
/// </summary>
public sealed class ThirdPersonControl : Behaviour
{
    [Authored] private AbstractInputController? _inputController;
    [Authored] private float _maxDistance = 1.25f;
    [Authored] private float _minDistance = 0.1f;
    [NonSerialized] private JoystickState _state;

    /// <summary>Republished tap.</summary>
    public event Action<Vector3>? MouseTapEvent;

    /// <summary>Republished move.</summary>
    public event Action<Vector3>? MouseMoveEvent;

    /// <summary>Republished release.</summary>
    public event Action<Vector3>? MouseReleaseEvent;

    /// <summary>Unit world direction, turned by this object's heading.</summary>
    public Vector3 Direction => _state.Direction;

    /// <summary>The stick as an arrow on the plane (no backward part).</summary>
    public Vector3 ArrowVector => _state.ArrowVector;

    /// <summary>Arrow length over the radius.</summary>
    public float DistanceFactor => _state.DistanceFactor(_maxDistance);

    /// <summary>Whether the arrow is longer than the dead zone.</summary>
    public bool HasMoved => _state.HasMoved(_minDistance);

    /// <summary>The stick (x, y, 0) while the input controller is enabled; zero otherwise.</summary>
    public Vector3 UIJoystickDirection
    {
        get
        {
            if (_inputController is null || !_inputController.IsInputEnabled) return Vector3.Zero;
            var stick = Input.Joystick;
            return new Vector3(stick.Horizontal, stick.Vertical, 0f);
        }
    }

    /// <summary>Whether the stick's vertical value is 0 or more.</summary>
    public bool JoystickUpwards => Input.Joystick.Vertical >= 0f;

    /// <summary>The control that feeds the pointer events.</summary>
    public AbstractInputController? InputController => _inputController;

    /// <inheritdoc />
    protected override void Awake()
    {
        _state.Reset();
        if (_inputController is null) return;
        _inputController.MouseTapEvent += HandleTap;
        _inputController.MouseMoveEvent += HandleMove;
        _inputController.MouseReleaseEvent += HandleRelease;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_inputController is null) return;
        _inputController.MouseTapEvent -= HandleTap;
        _inputController.MouseMoveEvent -= HandleMove;
        _inputController.MouseReleaseEvent -= HandleRelease;
    }

    private void HandleTap(Vector3 p)
    {
        _state.Tap(p, _maxDistance);
        MouseTapEvent?.Invoke(p);
    }

    private void HandleMove(Vector3 p)
    {
        var stick = Input.Joystick;
        var arrow = new Vector3(stick.Horizontal * _maxDistance, 0f, _maxDistance * MathF.Max(0f, stick.Vertical));
        _state.Move(p, arrow, Rotation.ToEulerAngles(Transform.Rotation).Y, _maxDistance);
        MouseMoveEvent?.Invoke(p);
    }

    private void HandleRelease(Vector3 p)
    {
        _state.Release(p, _maxDistance);
        MouseReleaseEvent?.Invoke(p);
    }
}
