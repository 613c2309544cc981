using System.Numerics;

namespace Engine.Input;

/// <summary>Input of this frame: the primary pointer, touches, keys, axes and the on-screen joystick.</summary>
public static class Input
{
    private static InputState S => EngineRuntime.Current.Input;

    /// <summary>The primary pointer (left mouse or first touch) went down this frame.</summary>
    public static bool GetPointerDown() => S.PointerDown;

    /// <summary>The primary pointer is held.</summary>
    public static bool GetPointer() => S.PointerHeld;

    /// <summary>The primary pointer went up this frame.</summary>
    public static bool GetPointerUp() => S.PointerUp;

    /// <summary>Pointer position in pixels from the bottom-left corner.</summary>
    public static Vector2 PointerPosition => S.PointerPosition;

    public static int TouchCount => S.Touches.Count;

    /// <summary>A touch of this frame, by index below <see cref="TouchCount"/>.</summary>
    public static Touch GetTouch(int index) => S.Touches[index];

    public static bool MultiTouchEnabled
    {
        get => S.MultiTouchEnabled;
        set => S.MultiTouchEnabled = value;
    }

    /// <summary>Whether a key is held; false for every key while a tool has captured the keyboard.</summary>
    public static bool GetKey(KeyCode key) => !S.KeysCaptured && S.GetKey(key);

    /// <summary>Whether the key went down this frame (false while a text field has the keys).</summary>
    public static bool GetKeyDown(KeyCode key) => !S.KeysCaptured && S.GetKeyDown(key);

    /// <summary>Whether the key came up this frame (false while a text field has the keys).</summary>
    public static bool GetKeyUp(KeyCode key) => !S.KeysCaptured && S.GetKeyUp(key);

    /// <summary>True while a gamepad button is held.</summary>
    public static bool GetButton(GamepadButton button) => S.GetButton(button);

    /// <summary>True in the frame a gamepad button went down.</summary>
    public static bool GetButtonDown(GamepadButton button) => S.GetButtonDown(button);

    /// <summary>"Horizontal" or "Vertical", smoothed, in [-1, 1].</summary>
    public static float GetAxis(string name) => S.GetAxis(name);

    /// <summary>An axis as -1, 0 or 1, without smoothing.</summary>
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);

    /// <summary>The on-screen joystick's horizontal, vertical and magnitude.</summary>
    public static JoystickValues Joystick => S.Joystick;
}
