using SDL;

namespace Engine.Desktop;

/// <summary>
/// The window's own events as application notices: close quits, losing focus or minimising pauses,
/// coming back resumes, and a resize changes the engine's screen size.
/// </summary>
public sealed class WindowNotices(EngineRuntime runtime, SdlWindow window, SdlInput input)
{
    /// <summary>Whether the window is minimised (nothing is seen, so nothing is drawn).</summary>
    public bool Minimized { get; private set; }

    /// <summary>Whether the window was closed.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Handles a window event; false when the event is not one.</summary>
    public bool Handle(in SDL_Event e)
    {
        if (!input.FeedsEngine) return HandleWithoutNotices(e);
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                runtime.SendQuit();
                CloseRequested = true;
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                input.ReleaseHeldKeys();
                runtime.SendFocus(false);
                if (!runtime.IsPaused) runtime.SendPause(true);
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                if (runtime.IsPaused && !Minimized) runtime.SendPause(false);
                runtime.SendFocus(true);
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                Minimized = true;
                if (!runtime.IsPaused) runtime.SendPause(true);
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                Minimized = false;
                if (runtime.IsPaused && runtime.IsFocused) runtime.SendPause(false);
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                UpdateScreenSize();
                return true;
            default:
                return false;
        }
    }

    // While a replay feeds the engine, the window only closes; focus and size stay as recorded.
    private bool HandleWithoutNotices(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                CloseRequested = true;
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                Minimized = true;
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                Minimized = false;
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                return true;
            default:
                return false;
        }
    }

    /// <summary>Gives the engine the window's size in pixels and its pixel density.</summary>
    public void UpdateScreenSize()
    {
        var (w, h) = window.PixelSize;
        var (pw, _) = window.PointSize;
        runtime.Screen.SetSize(w, h, 96f * w / pw);
    }
}
