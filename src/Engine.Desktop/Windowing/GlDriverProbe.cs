using SDL;
using static SDL.SDL3;

namespace Engine.Desktop;

/// <summary>Asks the driver what it does offer, on a window whose OpenGL 4.3 core context it refused.</summary>
public static unsafe class GlDriverProbe
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    /// <summary>"'renderer' (vendor) offers 'version'" from a context with the driver's default attributes; null when it gives none at all.</summary>
    public static string? Describe(SDL_Window* window)
    {
        SDL_GL_ResetAttributes();
        var context = SDL_GL_CreateContext(window);
        if (context == null) return null;
        try
        {
            if (!SDL_GL_MakeCurrent(window, context)) return null;
            var getString = (delegate* unmanaged<uint, byte*>)SDL_GL_GetProcAddress("glGetString");
            if (getString == null) return null;
            var version = Read(getString(GlVersion));
            if (version is null) return null;
            var renderer = Read(getString(GlRenderer)) ?? "an unknown renderer";
            var vendor = Read(getString(GlVendor));
            return vendor is null ? $"'{renderer}' offers '{version}'" : $"'{renderer}' ({vendor}) offers '{version}'";
        }
        finally
        {
            SDL_GL_MakeCurrent(window, null);
            SDL_GL_DestroyContext(context);
        }
    }

    private static string? Read(byte* text)
        => text == null ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)text);
}
