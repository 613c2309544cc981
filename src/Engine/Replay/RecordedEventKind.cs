namespace Engine.Replay;

/// <summary>What entered the engine from its host between two frames, as a recording keeps it.</summary>
internal enum RecordedEventKind : byte
{
    PointerDown = 1,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
    ButtonDown,
    ButtonUp,
    Touch,
    JoystickOverride,
    Axis,
    Pause,
    Focus,
    Quit,
    ScreenSize,
    LoadScene,
    FullScreen,
}
