/// <summary>
/// A floating virtual joystick on the input plane: the base appears under the tap, the arrow runs to
/// the pointer, and the base is dragged behind the pointer when it goes beyond the radius. The
/// direction is turned by the camera's heading so that "up the screen" is "away from the camera".
/// </summary>
public sealed class JoystickControl : Behaviour
{
    [Authored] private AbstractInputController? _inputController;
    [Authored] private float _maxDistance = 1.25f;
    [Authored] private float _minDistance = 0.1f;
    [Authored] private Transform? _cameraTransform;
    [NonSerialized] private JoystickState _state;

    /// <summary>Republished tap, with the plane position.</summary>
    public event Action<Vector3>? MouseTapEvent;

    /// <summary>Republished move, with the plane position.</summary>
    public event Action<Vector3>? MouseMoveEvent;

    /// <summary>Republished release, with the plane position.</summary>
    public event Action<Vector3>? MouseReleaseEvent;

    /// <summary>Unit world direction of the stick, turned by the camera heading.</summary>
    public Vector3 Direction => _state.Direction;

    /// <summary>Pointer position minus base position, flat.</summary>
    public Vector3 ArrowVector => _state.ArrowVector;

    /// <summary>Arrow length over the radius (can exceed 1 on the frame the base is dragged).</summary>
    public float DistanceFactor => _state.DistanceFactor(_maxDistance);

    /// <summary>Whether the arrow is longer than the dead zone.</summary>
    public bool HasMoved => _state.HasMoved(_minDistance);

    /// <summary>The joystick's centre on the plane.</summary>
    public Vector3 BasePosition => _state.BasePosition;

    /// <summary>The control that feeds it.</summary>
    public AbstractInputController? InputController => _inputController;

    /// <inheritdoc />
    protected override void Awake()
    {
        _cameraTransform ??= Camera.Main?.Transform;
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
        var heading = _cameraTransform is null ? 0f : Rotation.ToEulerAngles(_cameraTransform.Rotation).Y;
        _state.Move(p, p - _state.BasePosition, heading, _maxDistance);
        MouseMoveEvent?.Invoke(p);
    }

    private void HandleRelease(Vector3 p)
    {
        _state.Release(p, _maxDistance);
        MouseReleaseEvent?.Invoke(p);
    }
}
