using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Engine.Desktop;

/// <summary>
/// A hidden SDL window with an OpenGL 4.3 core context, for GPU work without a visible window
/// (device tests, benchmarks, offscreen tools). Work with it on the thread that made it.
/// </summary>
public sealed unsafe class OffscreenGlContext : IDisposable
{
    private SDL_Window* _window;
    private SDL_GLContextState* _context;

    public OffscreenGlContext(int width = 64, int height = 64)
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
            throw new InvalidOperationException("SDL video could not start: " + SDL_GetError());
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 4);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        _window = SDL_CreateWindow("Offscreen GPU", width, height, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (_window == null) throw new InvalidOperationException("No OpenGL window: " + SDL_GetError());
        // Robust buffer access keeps a faulty kernel's out-of-range reads and writes inside its buffers; drivers without it get a plain context.
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_FLAGS, (int)SDL_GLContextFlag.SDL_GL_CONTEXT_ROBUST_ACCESS_FLAG);
        _context = SDL_GL_CreateContext(_window);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_FLAGS, 0);
        if (_context == null) _context = SDL_GL_CreateContext(_window);
        else IsRobust = true;
        if (_context == null)
        {
            var error = SDL_GetError();
            SDL_DestroyWindow(_window);
            throw new InvalidOperationException("No OpenGL 4.3 core context: " + error);
        }
        SDL_GL_MakeCurrent(_window, _context);
        Gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
        Version = Gl.GetStringS(StringName.Version) ?? "";
        RendererName = Gl.GetStringS(StringName.Renderer) ?? "";
    }

    public GL Gl { get; }

    /// <summary>Whether the context has robust buffer access.</summary>
    public bool IsRobust { get; }

    /// <summary>The driver's version string.</summary>
    public string Version { get; }

    /// <summary>The driver's renderer name.</summary>
    public string RendererName { get; }

    /// <summary>Makes this context the current one on the calling thread.</summary>
    public void MakeCurrent() => SDL_GL_MakeCurrent(_window, _context);

    public void Dispose()
    {
        if (_context != null) SDL_GL_DestroyContext(_context);
        if (_window != null) SDL_DestroyWindow(_window);
        _context = null;
        _window = null;
    }
}
