using SDL;
using static SDL.SDL3;

namespace Engine.Desktop;

/// <summary>The SDL3 window with its OpenGL 4.3 core context.</summary>
public sealed unsafe class SdlWindow : IDisposable
{
    public const int RequiredMajor = 4;
    public const int RequiredMinor = 3;

    // Counted by SDL, so other GL contexts of the process (GPU device tests) survive this window.
    private const SDL_InitFlags Subsystems = SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_GAMEPAD;

    private SDL_Window* _window;
    private SDL_GLContextState* _context;

    public SdlWindow(WindowOptions options)
    {
        if (!SDL_InitSubSystem(Subsystems))
            throw new GraphicsUnavailableException($"The window system could not start: {SDL_GetError()}. A desktop session (X11 or Wayland) is needed; under CI run inside xvfb-run.");
        var (major, minor) = options.GlVersion;
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, major);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, minor);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_MULTISAMPLEBUFFERS, options.Multisampling > 1 ? 1 : 0);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_MULTISAMPLESAMPLES, options.Multisampling > 1 ? options.Multisampling : 0);
        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (options.Hidden) flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        if (options.FullScreen) flags |= SDL_WindowFlags.SDL_WINDOW_FULLSCREEN;
        _window = SDL_CreateWindow(options.Title ?? "", options.Width, options.Height, flags);
        if (_window == null && options.Multisampling > 1)
        {
            // Some drivers have no multisampled visual; a window with jagged edges beats no window.
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_MULTISAMPLEBUFFERS, 0);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_MULTISAMPLESAMPLES, 0);
            _window = SDL_CreateWindow(options.Title ?? "", options.Width, options.Height, flags);
        }
        if (_window == null)
        {
            var error = SDL_GetError();
            SDL_QuitSubSystem(Subsystems);
            throw new GraphicsUnavailableException($"The window could not be opened: {error}.");
        }
        _context = SDL_GL_CreateContext(_window);
        if (_context == null)
        {
            var error = SDL_GetError();
            // The context's error alone ("GLXBadFBConfig") tells a player nothing; what the driver does offer does.
            var offered = GlDriverProbe.Describe(_window);
            Dispose();
            var driver = offered is null
                ? $"the driver gives no OpenGL context at all ({error})"
                : $"the driver {offered}";
            throw new GraphicsUnavailableException(
                $"OpenGL {major}.{minor} core profile is needed, but {driver}. " +
                "Update the graphics driver, or use Mesa's software renderer (LIBGL_ALWAYS_SOFTWARE=1).");
        }
        SDL_GL_MakeCurrent(_window, _context);
        SDL_GL_SetSwapInterval(options.VSync ? 1 : 0);
        FullScreen = options.FullScreen;
    }

    /// <summary>Whether full screen was asked for (the window manager may take a moment to follow).</summary>
    public bool FullScreen { get; private set; }

    public SDL_Window* Handle => _window;

    public SDL_WindowID Id => SDL_GetWindowID(_window);

    /// <summary>The drawable size in pixels.</summary>
    public (int Width, int Height) PixelSize
    {
        get
        {
            int w, h;
            SDL_GetWindowSizeInPixels(_window, &w, &h);
            return (Math.Max(1, w), Math.Max(1, h));
        }
    }

    /// <summary>The window size in logical points (what mouse events use).</summary>
    public (int Width, int Height) PointSize
    {
        get
        {
            int w, h;
            SDL_GetWindowSize(_window, &w, &h);
            return (Math.Max(1, w), Math.Max(1, h));
        }
    }

    /// <summary>The address of a GL function, for the GL loader.</summary>
    public nint GetProcAddress(string name) => SDL_GL_GetProcAddress(name);

    /// <summary>Switches between fullscreen and a window.</summary>
    public void SetFullScreen(bool fullScreen)
    {
        if (SDL_SetWindowFullscreen(_window, fullScreen)) FullScreen = fullScreen;
    }

    /// <summary>Where the window's top-left corner is on the desktop, in window coordinates.</summary>
    public (int X, int Y) Position
    {
        get
        {
            int x, y;
            SDL_GetWindowPosition(_window, &x, &y);
            return (x, y);
        }
    }

    /// <summary>Moves the window's top-left corner, in window coordinates.</summary>
    public void Move(int x, int y) => SDL_SetWindowPosition(_window, x, y);

    /// <summary>True when the point lies on one of the connected displays.</summary>
    public static bool IsOnSomeDisplay(int x, int y)
    {
        int count;
        var displays = SDL_GetDisplays(&count);
        if (displays is null) return false;
        try
        {
            for (var i = 0; i < count; i++)
            {
                SDL_Rect bounds;
                if (SDL_GetDisplayBounds(displays[i], &bounds)
                    && x >= bounds.x && y >= bounds.y && x < bounds.x + bounds.w && y < bounds.y + bounds.h)
                    return true;
            }
            return false;
        }
        finally
        {
            SDL_free(displays);
        }
    }

    /// <summary>Resizes the window, in window coordinates.</summary>
    public void Resize(int width, int height) => SDL_SetWindowSize(_window, width, height);

    public void SetTitle(string title) => SDL_SetWindowTitle(_window, title);

    /// <summary>Shows the drawn frame.</summary>
    public void Swap() => SDL_GL_SwapWindow(_window);

    public void Dispose()
    {
        if (_context != null)
        {
            SDL_GL_DestroyContext(_context);
            _context = null;
        }
        if (_window != null)
        {
            SDL_DestroyWindow(_window);
            _window = null;
        }
        if (_initialized) SDL_QuitSubSystem(Subsystems);
        _initialized = false;
    }

    private bool _initialized = true;
}
