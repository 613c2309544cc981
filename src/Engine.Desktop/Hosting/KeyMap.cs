using SDL;

namespace Engine.Desktop;

/// <summary>SDL scancodes to the engine's key codes.</summary>
public static class KeyMap
{
    /// <summary>The engine key for an SDL scancode; <see cref="KeyCode.None"/> for keys the engine does not know.</summary>
    public static KeyCode From(SDL_Scancode code) => code switch
    {
        >= SDL_Scancode.SDL_SCANCODE_A and <= SDL_Scancode.SDL_SCANCODE_Z => KeyCode.A + (code - SDL_Scancode.SDL_SCANCODE_A),
        >= SDL_Scancode.SDL_SCANCODE_1 and <= SDL_Scancode.SDL_SCANCODE_9 => KeyCode.Alpha1 + (code - SDL_Scancode.SDL_SCANCODE_1),
        SDL_Scancode.SDL_SCANCODE_0 => KeyCode.Alpha0,
        >= SDL_Scancode.SDL_SCANCODE_F1 and <= SDL_Scancode.SDL_SCANCODE_F12 => KeyCode.F1 + (code - SDL_Scancode.SDL_SCANCODE_F1),
        SDL_Scancode.SDL_SCANCODE_UP => KeyCode.UpArrow,
        SDL_Scancode.SDL_SCANCODE_DOWN => KeyCode.DownArrow,
        SDL_Scancode.SDL_SCANCODE_LEFT => KeyCode.LeftArrow,
        SDL_Scancode.SDL_SCANCODE_RIGHT => KeyCode.RightArrow,
        SDL_Scancode.SDL_SCANCODE_SPACE => KeyCode.Space,
        SDL_Scancode.SDL_SCANCODE_RETURN => KeyCode.Return,
        SDL_Scancode.SDL_SCANCODE_ESCAPE => KeyCode.Escape,
        SDL_Scancode.SDL_SCANCODE_BACKSPACE => KeyCode.Backspace,
        SDL_Scancode.SDL_SCANCODE_TAB => KeyCode.Tab,
        SDL_Scancode.SDL_SCANCODE_DELETE => KeyCode.Delete,
        SDL_Scancode.SDL_SCANCODE_LSHIFT => KeyCode.LeftShift,
        SDL_Scancode.SDL_SCANCODE_RSHIFT => KeyCode.RightShift,
        SDL_Scancode.SDL_SCANCODE_LCTRL => KeyCode.LeftControl,
        SDL_Scancode.SDL_SCANCODE_RCTRL => KeyCode.RightControl,
        SDL_Scancode.SDL_SCANCODE_LALT => KeyCode.LeftAlt,
        SDL_Scancode.SDL_SCANCODE_RALT => KeyCode.RightAlt,
        SDL_Scancode.SDL_SCANCODE_MINUS => KeyCode.Minus,
        SDL_Scancode.SDL_SCANCODE_EQUALS => KeyCode.Equals,
        SDL_Scancode.SDL_SCANCODE_PERIOD => KeyCode.Period,
        SDL_Scancode.SDL_SCANCODE_COMMA => KeyCode.Comma,
        SDL_Scancode.SDL_SCANCODE_SLASH => KeyCode.Slash,
        _ => KeyCode.None,
    };
}
