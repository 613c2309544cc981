using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input of one run. Hosts feed events between frames; at the start of each frame they are
/// folded into this frame's state (went down, held, went up), so a press and release inside
/// one frame still count.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 128;
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonDown = new bool[ButtonCount];
    private const int ButtonCount = (int)GamepadButton.DPadRight + 1;
    private readonly Queue<PendingEvent> _pending = new();
    private readonly List<Touch> _touches = new(10);
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly List<(int Id, TouchPhase Phase, Vector2 Position)> _touchEvents = new();
    private readonly Dictionary<string, float> _axisOverride = new(StringComparer.Ordinal);
    private float _horizontal;
    private float _vertical;
    private Vector2 _pointerPosition;
    private bool _pointerHeld;

    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The primary pointer is (or last was) a finger: there is no hovering between touches.</summary>
    public bool PointerIsTouch { get; private set; }

    /// <summary>
    /// Set while a tool (the developer overlay's text field) owns the keyboard: the game then sees no
    /// keys and the keys move no axis; this state's own key queries still answer.
    /// </summary>
    public bool KeysCaptured { get; set; }

    /// <summary>Whether more than one finger is tracked; off, only the first finger counts.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The on-screen joystick's values; written by the joystick widget or by the host.</summary>
    public JoystickValues Joystick { get; private set; }

    /// <summary>A joystick value set by the host (keyboard, gamepad, tests) wins over the widget's.</summary>
    public JoystickValues? JoystickOverride { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Whether the key is held.</summary>
    public bool GetKey(KeyCode key) => _keyHeld[(int)key];

    /// <summary>Whether the key went down this frame.</summary>
    public bool GetKeyDown(KeyCode key) => _keyDown[(int)key];

    /// <summary>Whether the key came up this frame.</summary>
    public bool GetKeyUp(KeyCode key) => _keyUp[(int)key];

    /// <summary>A smoothed axis ("Horizontal" or "Vertical") in -1..1, or the value set for it.</summary>
    public float GetAxis(string name) => name switch
    {
        _ when _axisOverride.TryGetValue(name, out var v) => v,
        "Horizontal" => KeysCaptured ? 0f : _horizontal,
        "Vertical" => KeysCaptured ? 0f : _vertical,
        _ => throw new ArgumentException($"Input axis '{name}' is not set up.", nameof(name)),
    };

    /// <summary>An axis as -1, 0 or 1, without smoothing.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        _ when _axisOverride.TryGetValue(name, out var v) => MathF.Sign(v),
        "Horizontal" => KeysCaptured ? 0f : RawHorizontal(),
        "Vertical" => KeysCaptured ? 0f : RawVertical(),
        _ => throw new ArgumentException($"Input axis '{name}' is not set up.", nameof(name)),
    };

    // Host side: events between frames.

    /// <summary>Queues a pointer press for the next frame (pixels, origin bottom-left).</summary>
    public void SendPointerDown(Vector2 position)
    {
        if (Recording) Recorder!.Pointer(RecordedEventKind.PointerDown, position);
        _pending.Enqueue(new PendingEvent(PendingKind.PointerDown, position, KeyCode.None));
    }

    /// <summary>Queues a pointer move for the next frame.</summary>
    public void SendPointerMove(Vector2 position)
    {
        if (Recording) Recorder!.Pointer(RecordedEventKind.PointerMove, position);
        _pending.Enqueue(new PendingEvent(PendingKind.PointerMove, position, KeyCode.None));
    }

    /// <summary>Queues a pointer release for the next frame.</summary>
    public void SendPointerUp(Vector2 position)
    {
        if (Recording) Recorder!.Pointer(RecordedEventKind.PointerUp, position);
        _pending.Enqueue(new PendingEvent(PendingKind.PointerUp, position, KeyCode.None));
    }

    /// <summary>Queues a key press for the next frame.</summary>
    /// <summary>True while the gamepad button is held.</summary>
    public bool GetButton(GamepadButton button) => _buttonHeld[(int)button];

    /// <summary>True in the frame the gamepad button went down.</summary>
    public bool GetButtonDown(GamepadButton button) => _buttonDown[(int)button];

    /// <summary>A gamepad button pressed, seen at the start of the next frame.</summary>
    public void SendButtonDown(GamepadButton button)
    {
        if (Recording) Recorder!.Key(RecordedEventKind.ButtonDown, (int)button);
        _pending.Enqueue(new PendingEvent(PendingKind.ButtonDown, default, KeyCode.None, button));
    }

    /// <summary>A gamepad button released, seen at the start of the next frame.</summary>
    public void SendButtonUp(GamepadButton button)
    {
        if (Recording) Recorder!.Key(RecordedEventKind.ButtonUp, (int)button);
        _pending.Enqueue(new PendingEvent(PendingKind.ButtonUp, default, KeyCode.None, button));
    }

    public void SendKeyDown(KeyCode key)
    {
        if (Recording) Recorder!.Key(RecordedEventKind.KeyDown, (int)key);
        _pending.Enqueue(new PendingEvent(PendingKind.KeyDown, default, key));
    }

    /// <summary>Queues a key release for the next frame.</summary>
    public void SendKeyUp(KeyCode key)
    {
        if (Recording) Recorder!.Key(RecordedEventKind.KeyUp, (int)key);
        _pending.Enqueue(new PendingEvent(PendingKind.KeyUp, default, key));
    }

    /// <summary>Queues a touch event for the next frame.</summary>
    public void SendTouch(int fingerId, TouchPhase phase, Vector2 position)
    {
        if (Recording) Recorder!.Touch(fingerId, phase, position);
        _touchEvents.Add((fingerId, phase, position));
    }

    /// <summary>Sets an axis from outside (a gamepad stick); null gives it back to the keys.</summary>
    public void SetAxis(string name, float? value)
    {
        if (Recording) Recorder!.Axis(name, value);
        if (value is null) _axisOverride.Remove(name);
        else _axisOverride[name] = Math.Clamp(value.Value, -1f, 1f);
    }

    /// <summary>Drives the joystick values from outside; null releases it.</summary>
    public void SetJoystickOverride(float? horizontal, float? vertical)
    {
        if (Recording) Recorder!.Joystick(horizontal, vertical);
        JoystickOverride = horizontal is null || vertical is null ? null : JoystickValues.Clamped(horizontal.Value, vertical.Value);
    }

    /// <summary>The recording this input goes into, if any.</summary>
    internal RunRecorder? Recorder { get; set; }

    /// <summary>True while the engine runs a frame: input made then comes from the game itself, not the host.</summary>
    internal bool InFrame { get; set; }

    private bool Recording => Recorder is not null && !InFrame;

    /// <summary>The joystick widget reports its values here each frame.</summary>
    public void ReportJoystick(JoystickValues values)
    {
        _widgetJoystick = JoystickValues.Clamped(values.Horizontal, values.Vertical);
        if (JoystickOverride is null) Joystick = _widgetJoystick;
    }

    private JoystickValues _widgetJoystick;

    internal void BeginFrame(float unscaledDeltaTime)
    {
        PointerDown = false;
        PointerUp = false;
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_buttonDown);
        while (_pending.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case PendingKind.PointerDown:
                    PointerIsTouch = false;
                    if (!_pointerHeld) PointerDown = true;
                    _pointerHeld = true;
                    _pointerPosition = e.Position;
                    break;
                case PendingKind.PointerMove:
                    _pointerPosition = e.Position;
                    break;
                case PendingKind.PointerUp:
                    if (_pointerHeld) PointerUp = true;
                    _pointerHeld = false;
                    _pointerPosition = e.Position;
                    break;
                case PendingKind.KeyDown:
                    if (!_keyHeld[(int)e.Key]) _keyDown[(int)e.Key] = true;
                    _keyHeld[(int)e.Key] = true;
                    break;
                case PendingKind.KeyUp:
                    if (_keyHeld[(int)e.Key]) _keyUp[(int)e.Key] = true;
                    _keyHeld[(int)e.Key] = false;
                    break;
                case PendingKind.ButtonDown:
                    if (!_buttonHeld[(int)e.Button]) _buttonDown[(int)e.Button] = true;
                    _buttonHeld[(int)e.Button] = true;
                    break;
                case PendingKind.ButtonUp:
                    _buttonHeld[(int)e.Button] = false;
                    break;
            }
        }
        FoldTouches();
        FoldPrimaryTouch();
        PointerHeld = _pointerHeld;
        PointerPosition = _pointerPosition;
        _horizontal = Approach(_horizontal, RawHorizontal(), unscaledDeltaTime);
        _vertical = Approach(_vertical, RawVertical(), unscaledDeltaTime);
        Joystick = JoystickOverride ?? _widgetJoystick;
    }

    private void FoldTouches()
    {
        _touches.Clear();
        foreach (var (id, phase, position) in _touchEvents)
        {
            if (!MultiTouchEnabled && _fingers.Count > 0 && !_fingers.ContainsKey(id)) continue;
            var delta = _fingers.TryGetValue(id, out var old) ? position - old : Vector2.Zero;
            if (phase is TouchPhase.Ended or TouchPhase.Canceled) _fingers.Remove(id);
            else _fingers[id] = position;
            _touches.Add(new Touch(id, position, delta, phase));
        }
        foreach (var (id, position) in _fingers)
        {
            var seen = false;
            foreach (var t in _touches) seen |= t.FingerId == id;
            if (!seen) _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Stationary));
        }
        _touchEvents.Clear();
    }

    // The first finger down (while the mouse is up) is the primary pointer until it lifts, so
    // widgets and the joystick work by touch as they do by mouse.
    private void FoldPrimaryTouch()
    {
        _primaryThisFrame = _primaryFinger;
        foreach (var t in _touches)
        {
            if (_primaryFinger is null)
            {
                if (t.Phase != TouchPhase.Began || _pointerHeld) continue;
                _primaryFinger = t.FingerId;
                _primaryThisFrame = t.FingerId;
                PointerIsTouch = true;
                PointerDown = true;
                _pointerHeld = true;
                _pointerPosition = t.Position;
                continue;
            }
            if (t.FingerId != _primaryFinger) continue;
            _pointerPosition = t.Position;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                PointerUp = true;
                _pointerHeld = false;
                _primaryFinger = null;
            }
        }
    }

    private int? _primaryFinger;

    private int? _primaryThisFrame;

    /// <summary>The finger acting as the primary pointer this frame (also when it lifted this frame), if a finger is.</summary>
    public int? PrimaryFingerId => _primaryThisFrame;

    private float RawHorizontal()
        => (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f);

    private float RawVertical()
        => (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? 1f : 0f);

    // Keys move an axis at 3 units a second and snap through zero when reversed, as players expect.
    private static float Approach(float current, float target, float dt)
    {
        const float speed = 3f;
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        if (current < target) return MathF.Min(target, current + speed * dt);
        if (current > target) return MathF.Max(target, current - speed * dt);
        return current;
    }

    private enum PendingKind
    {
        PointerDown,
        PointerMove,
        PointerUp,
        KeyDown,
        KeyUp,
        ButtonDown,
        ButtonUp,
    }

    private readonly record struct PendingEvent(PendingKind Kind, Vector2 Position, KeyCode Key, GamepadButton Button = default);
}
