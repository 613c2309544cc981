using System.Numerics;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop;

/// <summary>The first connected gamepad: its left stick and its rumble motors.</summary>
public sealed unsafe class GamepadInput : IDisposable
{
    private const float DeadZone = 0.2f;

    private SDL_Gamepad* _pad;
    private SDL_JoystickID _id;

    public bool Connected => _pad != null;

    /// <summary>Starts reading a gamepad that was plugged in.</summary>
    public void Open(SDL_JoystickID id)
    {
        if (_pad != null) return;
        _pad = SDL_OpenGamepad(id);
        if (_pad != null)
        {
            _id = id;
            Log.Info("Gamepad connected.");
        }
    }

    /// <summary>Forgets a gamepad that was unplugged.</summary>
    public void Close(SDL_JoystickID id)
    {
        if (_pad == null || id != _id) return;
        SDL_CloseGamepad(_pad);
        _pad = null;
        Log.Info("Gamepad disconnected.");
    }

    /// <summary>The left stick (x right, y up), or null when it rests inside the dead zone or there is no pad.</summary>
    public Vector2? LeftStick()
    {
        if (_pad == null) return null;
        var x = SDL_GetGamepadAxis(_pad, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX) / 32767f;
        var y = -SDL_GetGamepadAxis(_pad, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY) / 32767f;
        var v = new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
        var length = v.Length();
        if (length < DeadZone) return null;
        // Rescale past the dead zone so a light push starts near zero.
        var scaled = Math.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return v / length * scaled;
    }

    /// <summary>Rumbles the open gamepad: low and high motor strength in 0..1, for a time.</summary>
    public void Rumble(float low, float high, int milliseconds)
    {
        if (_pad == null) return;
        SDL_RumbleGamepad(_pad, (ushort)(Math.Clamp(low, 0f, 1f) * 65535), (ushort)(Math.Clamp(high, 0f, 1f) * 65535), (uint)Math.Max(0, milliseconds));
    }

    public void Dispose()
    {
        if (_pad != null) SDL_CloseGamepad(_pad);
        _pad = null;
    }
}
