namespace Game.Controls;

/// <summary>
/// The primary pointer (mouse or first finger) as tap, move and release on the plane 20 units in
/// front of the main camera. With <c>_useStick</c> set, the keys and the gamepad stick also work, as a
/// virtual pointer that the stick pushes across the plane while the real pointer is not held.
/// </summary>
public sealed class MouseInputController : AbstractInputController
{
    private const float PlaneDistance = 20f;

    [Authored] private bool _useStick;
    [Authored] private float _stickSpeed = 6f;
    [NonSerialized] private Camera? _camera;
    [NonSerialized] private bool _releasePending;
    [NonSerialized] private bool _stickHeld;
    [NonSerialized] private Vector3 _stickPosition;

    /// <summary>Whether the keys and gamepad stick drive a virtual pointer.</summary>
    public bool UseStick { get => _useStick; set => _useStick = value; }

    /// <inheritdoc />
    protected override void Awake() => _camera = Camera.Main;

    /// <summary>Stops producing events until enabled again.</summary>
    public override void Reset() => IsInputEnabled = false;

    /// <summary>The plane position of a screen point (its z is ignored).</summary>
    public Vector3 ConvertMousePositionToCameraSpace(Vector3 screenPosition)
    {
        var camera = _camera.IsAlive() ? _camera! : _camera = Camera.Main;
        if (camera is null) return new Vector3(screenPosition.X, 0f, screenPosition.Y);
        var world = camera.ScreenToWorldPoint(new Vector3(screenPosition.X, screenPosition.Y, PlaneDistance));
        var local = camera.Transform.InverseTransformPoint(world);
        return new Vector3(local.X, 0f, local.Y);
    }

    /// <summary>The plane position of the current pointer (of the virtual pointer while the stick drives it).</summary>
    public Vector3 GetMouseWorldPosition()
        => _stickHeld ? _stickPosition : ConvertMousePositionToCameraSpace(new Vector3(Input.PointerPosition, 0f));

    /// <summary>Raises a release at the current pointer's plane position.</summary>
    public void ForcedRelease()
    {
        var position = GetMouseWorldPosition();
        _stickHeld = false;
        _releasePending = false;
        OnRelease(position);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsInputEnabled) return;
        if (_releasePending)
        {
            // A press and release inside one frame raised only the tap; its release follows now.
            _releasePending = false;
            OnRelease(GetMouseWorldPosition());
            return;
        }
        if (!_stickHeld)
        {
            if (Input.GetPointerDown())
            {
                OnTap(GetMouseWorldPosition());
                if (!Input.GetPointer()) _releasePending = true;
                return;
            }
            if (Input.GetPointer())
            {
                OnMove(GetMouseWorldPosition());
                return;
            }
            if (Input.GetPointerUp())
            {
                OnRelease(GetMouseWorldPosition());
                return;
            }
        }
        if (_useStick) UpdateStick();
    }

    private void UpdateStick()
    {
        var stick = Input.Joystick;
        // Where the keys reach only the named axes (and not the joystick values), the axes count too.
        if (stick.Magnitude <= 0.001f) stick = JoystickValues.Clamped(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
        var pushed = stick.Magnitude > 0.001f;
        if (!_stickHeld)
        {
            if (!pushed || Input.GetPointer()) return;
            _stickHeld = true;
            _stickPosition = ConvertMousePositionToCameraSpace(new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f));
            OnTap(_stickPosition);
            return;
        }
        if (!pushed)
        {
            _stickHeld = false;
            OnRelease(_stickPosition);
            return;
        }
        _stickPosition += new Vector3(stick.Horizontal, 0f, stick.Vertical) * (_stickSpeed * Time.UnscaledDeltaTime);
        OnMove(_stickPosition);
    }
}
