/*
 * Decodes one host input or notice from a recorded frame's event bytes into a single flat value. A
 * leading kind byte selects which fields follow, and Read takes them in the order RunRecorder
 * wrote them; members that the kind does not use keep their defaults. Events carry no length of
 * their own, so a case that reads too few or too many bytes shifts the events after it. Bad values
 * surface as RecordingFieldException, thrown by RecordingReader or by the checks here.
 */
using System.Numerics;

namespace Engine.Replay;

/// <summary>One input or notice of a recorded frame, read and checked.</summary>
internal readonly record struct RecordedEvent(
    RecordedEventKind Kind,
    Vector2 Position = default,
    int Code = 0,
    TouchPhase Phase = default,
    float? First = null,
    float? Second = null,
    string? Name = null,
    bool Flag = false,
    int Width = 0,
    int Height = 0,
    float Dpi = 0f)
{
    /// <summary>The largest screen side a recording may hold, in pixels.</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>Pointer and touch positions lie within this distance of the screen (a drag may leave the window).</summary>
    public const float MaxPosition = 1e6f;

    /// <summary>Stick and axis values are within [-1, 1]; a little more passes for a driver's rounding.</summary>
    public const float MaxStick = 1.5f;

    /// <summary>Reads one event; strings (axis and scene names) are made only when <paramref name="keep"/>.</summary>
    public static RecordedEvent Read(ref RecordingReader r, bool keep)
    {
        // The raw byte is kept beside the enum so the default case can report it: the cast accepts
        // any number, and 0 or 17 gets as far as that throw.
        var raw = r.Byte("an input's kind");
        var kind = (RecordedEventKind)raw;
        switch (kind)
        {
            case RecordedEventKind.PointerDown:
            case RecordedEventKind.PointerMove:
            case RecordedEventKind.PointerUp:
                return new RecordedEvent(kind, Position: ReadPosition(ref r, "a pointer position"));
            case RecordedEventKind.KeyDown:
            case RecordedEventKind.KeyUp:
                var key = r.Int("a key code");
                // None needs its own test because IsDefined accepts it as a named member.
                if (key == (int)KeyCode.None || !Enum.IsDefined((KeyCode)key)) throw new RecordingFieldException($"a key code is {key}, which is no key");
                return new RecordedEvent(kind, Code: key);
            case RecordedEventKind.ButtonDown:
            case RecordedEventKind.ButtonUp:
                var button = r.Int("a gamepad button");
                if (!Enum.IsDefined((GamepadButton)button)) throw new RecordingFieldException($"a gamepad button is {button}, which is no button");
                return new RecordedEvent(kind, Code: button);
            case RecordedEventKind.Touch:
                var finger = r.Int("a finger id", 0);
                var phase = r.Byte("a touch phase");
                if (!Enum.IsDefined((TouchPhase)phase)) throw new RecordingFieldException($"a touch phase is {phase}, which is no phase");
                // Arguments are evaluated as written, so the position is read last, after finger
                // and phase, as the recorder wrote it.
                return new RecordedEvent(kind, Code: finger, Phase: (TouchPhase)phase, Position: ReadPosition(ref r, "a touch position"));
            case RecordedEventKind.JoystickOverride:
                return new RecordedEvent(kind, First: Optional(ref r, "the joystick's horizontal value"), Second: Optional(ref r, "the joystick's vertical value"));
            case RecordedEventKind.Axis:
                var name = r.String("an axis name", 64, keep);
                return new RecordedEvent(kind, Name: name, First: Optional(ref r, "an axis value"));
            case RecordedEventKind.Pause:
            case RecordedEventKind.Focus:
            case RecordedEventKind.Quit:
            case RecordedEventKind.FullScreen:
                return new RecordedEvent(kind, Flag: r.Bool("a notice's value"));
            case RecordedEventKind.ScreenSize:
                // Evaluated left to right: width, height, then density. A side of 0 throws.
                return new RecordedEvent(kind, Width: r.Int("the screen width", 1, MaxScreenSide), Height: r.Int("the screen height", 1, MaxScreenSide), Dpi: r.Float("the screen density", 1f, 10000f));
            case RecordedEventKind.LoadScene:
                return new RecordedEvent(kind, Name: r.String("a scene name", 256, keep));
            default:
                throw new RecordingFieldException($"an input is of unknown kind {raw}");
        }
    }

    private static Vector2 ReadPosition(ref RecordingReader r, string field)
        => new(r.Float(field, -MaxPosition, MaxPosition), r.Float(field, -MaxPosition, MaxPosition));

    /// <summary>
    /// Flag and float are both stored even for null, with 0 written for the missing value. Reading
    /// the float before looking at the flag keeps the reader aligned: flag 0 with 0.0 takes five
    /// bytes and gives null, flag 1 with 0.5 gives 0.5.
    /// </summary>
    private static float? Optional(ref RecordingReader r, string field)
    {
        var has = r.Bool(field);
        var value = r.Float(field, -MaxStick, MaxStick);
        return has ? value : null;
    }
}
