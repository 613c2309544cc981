using System.Numerics;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop;

/// <summary>
/// The one place SDL input enters the engine: keys, mouse, touch and gamepad events become the
/// engine's input, the developer overlay gets typed text and the wheel, and once per frame the
/// gamepad stick or the held movement keys push the joystick values.
/// </summary>
public sealed unsafe class SdlInput(InputState input, SdlWindow window) : IDisposable
{
    private readonly bool[] _held = new bool[Enum.GetValues<KeyCode>().Length];
    private bool _keyboardStick;

    /// <summary>The connected gamepad (stick and rumble).</summary>
    public GamepadInput Gamepad { get; } = new();

    /// <summary>The developer overlay that takes typed text and the wheel; none until the host makes it.</summary>
    public DesktopOverlay? Overlay { get; set; }

    /// <summary>Translates one event; returns the key it pressed (not a repeat), else <see cref="KeyCode.None"/>.</summary>
    /// <summary>Whether the window's input reaches the engine (off while a recording is replayed into it).</summary>
    public bool FeedsEngine { get; set; } = true;

    /// <summary>Feeds one SDL event to the engine; returns the key that went down, for the host's own keys.</summary>
    public KeyCode Handle(in SDL_Event e)
    {
        Overlay?.Handle(e);
        if (!FeedsEngine)
        {
            // A replay feeds the engine itself: the window's keys only reach the host (and the overlay).
            var type = (SDL_EventType)e.type;
            return type == SDL_EventType.SDL_EVENT_KEY_DOWN && !e.key.repeat ? KeyMap.From(e.key.scancode) : KeyCode.None;
        }
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                if (e.key.repeat) break;
                var down = KeyMap.From(e.key.scancode);
                if (down == KeyCode.None) break;
                _held[(int)down] = true;
                input.SendKeyDown(down);
                return down;
            case SDL_EventType.SDL_EVENT_KEY_UP:
                var up = KeyMap.From(e.key.scancode);
                if (up != KeyCode.None)
                {
                    _held[(int)up] = false;
                    input.SendKeyUp(up);
                }
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                if (e.button.button == SDL_BUTTON_LEFT && !IsTouchMouse(e.button.which)) input.SendPointerDown(ToPixels(e.button.x, e.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (e.button.button == SDL_BUTTON_LEFT && !IsTouchMouse(e.button.which)) input.SendPointerUp(ToPixels(e.button.x, e.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                if (!IsTouchMouse(e.motion.which)) input.SendPointerMove(ToPixels(e.motion.x, e.motion.y));
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                Touch(e.tfinger, TouchPhase.Began);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                Touch(e.tfinger, TouchPhase.Moved);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_UP:
                Touch(e.tfinger, TouchPhase.Ended);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                Touch(e.tfinger, TouchPhase.Canceled);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
                if (GamepadButtons.From((SDL_GamepadButton)e.gbutton.button) is { } pressed) input.SendButtonDown(pressed);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                if (GamepadButtons.From((SDL_GamepadButton)e.gbutton.button) is { } released) input.SendButtonUp(released);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                Gamepad.Open(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                Gamepad.Close(e.gdevice.which);
                break;
        }
        return KeyCode.None;
    }

    /// <summary>Keys and the gamepad stick push the joystick values too, so the game plays without a pointer.</summary>
    public void UpdateSticks()
    {
        if (!FeedsEngine) return;
        var stick = Gamepad.LeftStick();
        if (stick is { } s)
        {
            input.SetAxis("Horizontal", s.X);
            input.SetAxis("Vertical", s.Y);
            input.SetJoystickOverride(s.X, s.Y);
            _keyboardStick = true;
            return;
        }
        input.SetAxis("Horizontal", null);
        input.SetAxis("Vertical", null);
        float h = 0, v = 0;
        // Keys as held after this frame's events, so the stick moves on the frame the key goes down;
        // none while a tool has the keyboard.
        if (!input.KeysCaptured)
        {
            if (_held[(int)KeyCode.D] || _held[(int)KeyCode.RightArrow]) h += 1;
            if (_held[(int)KeyCode.A] || _held[(int)KeyCode.LeftArrow]) h -= 1;
            if (_held[(int)KeyCode.W] || _held[(int)KeyCode.UpArrow]) v += 1;
            if (_held[(int)KeyCode.S] || _held[(int)KeyCode.DownArrow]) v -= 1;
        }
        if (h != 0 || v != 0)
        {
            var k = 1f / MathF.Sqrt(h * h + v * v);
            input.SetJoystickOverride(h * k, v * k);
            _keyboardStick = true;
        }
        else if (_keyboardStick)
        {
            input.SetJoystickOverride(null, null);
            _keyboardStick = false;
        }
    }

    /// <summary>Lets go of every held key; keys released while the window was away never report it.</summary>
    public void ReleaseHeldKeys()
    {
        for (var k = 0; k < _held.Length; k++)
        {
            if (!_held[k]) continue;
            _held[k] = false;
            input.SendKeyUp((KeyCode)k);
        }
    }

    // SDL also reports touches as a synthetic mouse; those arrive as touches already.
    private static bool IsTouchMouse(SDL_MouseID which) => which == SDL_TOUCH_MOUSEID;

    private void Touch(in SDL_TouchFingerEvent f, TouchPhase phase)
    {
        var (w, h) = window.PixelSize;
        var id = (int)((ulong)f.fingerID & 0x7FFFFFFF);
        input.SendTouch(id, phase, new Vector2(f.x * w, (1f - f.y) * h));
    }

    private Vector2 ToPixels(float x, float y)
    {
        var (pw, ph) = window.PointSize;
        var (w, h) = window.PixelSize;
        return new Vector2(x * w / pw, h - y * h / ph);
    }

    public void Dispose() => Gamepad.Dispose();
}
