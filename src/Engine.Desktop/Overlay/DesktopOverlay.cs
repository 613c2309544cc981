using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop;

/// <summary>
/// The developer overlay in the window: makes it for the run (so F1 opens it), forwards typed text and
/// the mouse wheel to it, and draws its windows over the UI with the UI renderer.
/// </summary>
public sealed unsafe class DesktopOverlay
{
    private readonly UiRenderer _ui;
    private readonly SDL_Window* _window;
    private readonly GlGpuDevice? _gpu;
    private bool _textInput;

    public DesktopOverlay(EngineRuntime runtime, UiRenderer ui, SDL_Window* window, GlGpuDevice? gpu = null)
    {
        _ui = ui;
        _gpu = gpu;
        _window = window;
        Overlay = runtime.GetSubsystem<DevOverlay>();
    }

    public DevOverlay Overlay { get; }

    /// <summary>Takes the events the overlay wants; the host still handles them too.</summary>
    public void Handle(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                if (Overlay.IsOpen && e.text.text != null)
                {
                    var text = Marshal.PtrToStringUTF8((nint)e.text.text);
                    if (text is not null) Overlay.TypeText(text);
                }
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                if (Overlay.IsOpen) Overlay.AddScroll(e.wheel.y);
                break;
        }
    }

    /// <summary>Draws the overlay when open, after everything else; reports the frame's draw time to its graph.</summary>
    public void Draw(int width, int height, float drawMilliseconds)
    {
        Overlay.ReportDrawMilliseconds(drawMilliseconds);
        // GPU timer queries only while the graph is shown: reading them waits for the GPU.
        if (_gpu is not null) _gpu.MeasureGpuTime = Overlay.IsOpen;
        // Text events only while a field can take them, so the game's keys are not eaten by an IME.
        var wantText = Overlay.IsOpen && Overlay.Gui.HasKeyboardFocus;
        if (wantText != _textInput)
        {
            if (wantText) SDL_StartTextInput(_window);
            else SDL_StopTextInput(_window);
            _textInput = wantText;
        }
        if (Overlay.IsOpen && Overlay.BuiltFrame >= 0) _ui.DrawScreen(Overlay.Gui.Mesh, width, height, Overlay.Scale);
    }
}
