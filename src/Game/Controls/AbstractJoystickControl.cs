namespace Game.Controls;

/// <summary>
/// What both joystick controls share: the input controller they listen to, the radius and dead zone,
/// the state kept from tap to release, and the three events they republish. Each control says how a
/// move becomes an arrow and which heading turns it.
/// </summary>
public abstract class AbstractJoystickControl : Behaviour
{
    [Authored] private AbstractInputController? _inputController;
    [Authored] private float _maxDistance = 1.25f;
    [Authored] private float _minDistance = 0.1f;
    [NonSerialized] private JoystickState _state;

    /// <summary>Republished tap, with the plane position.</summary>
    public event Action<Vector3>? MouseTapEvent;

    /// <summary>Republished move, with the plane position.</summary>
    public event Action<Vector3>? MouseMoveEvent;

    /// <summary>Republished release, with the plane position.</summary>
    public event Action<Vector3>? MouseReleaseEvent;

    /// <summary>Unit world direction of the stick, turned by the control's heading.</summary>
    public Vector3 Direction => _state.Direction;

    /// <summary>The stick as a flat arrow on the input plane.</summary>
    public Vector3 ArrowVector => _state.ArrowVector;

    /// <summary>Arrow length over the radius (can exceed 1 on the frame the base is dragged).</summary>
    public float DistanceFactor => _state.DistanceFactor(_maxDistance);

    /// <summary>Whether the arrow is longer than the dead zone.</summary>
    public bool HasMoved => _state.HasMoved(_minDistance);

    /// <summary>The joystick's centre on the plane.</summary>
    public Vector3 BasePosition => _state.BasePosition;

    /// <summary>The control that feeds the pointer events.</summary>
    public AbstractInputController? InputController => _inputController;

    /// <summary>The joystick radius in plane units.</summary>
    protected float MaxDistance => _maxDistance;

    /// <summary>The arrow of a move to <paramref name="p"/>, before it is made flat.</summary>
    protected abstract Vector3 ArrowFor(Vector3 p, Vector3 basePosition);

    /// <summary>The heading, in degrees about the world up axis, that turns the arrow into a world direction.</summary>
    protected abstract float HeadingDegrees();

    /// <inheritdoc />
    protected override void Awake()
    {
        _state.Reset();
        _inputController?.AddListeners(HandleTap, HandleMove, HandleRelease);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _inputController?.RemoveListeners(HandleTap, HandleMove, HandleRelease);

    private void HandleTap(Vector3 p)
    {
        _state.Tap(p, _maxDistance);
        MouseTapEvent?.Invoke(p);
    }

    private void HandleMove(Vector3 p)
    {
        _state.Move(p, ArrowFor(p, _state.BasePosition), HeadingDegrees(), _maxDistance);
        MouseMoveEvent?.Invoke(p);
    }

    private void HandleRelease(Vector3 p)
    {
        _state.Release(p, _maxDistance);
        MouseReleaseEvent?.Invoke(p);
    }
}
