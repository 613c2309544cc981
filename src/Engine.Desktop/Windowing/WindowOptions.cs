namespace Engine.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed record WindowOptions
{
    /// <summary>The title bar's text; the product's name when not given.</summary>
    public string? Title { get; init; }

    /// <summary>Size in logical points; a portrait phone shape by default.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool VSync { get; init; } = true;

    public bool FullScreen { get; init; }

    /// <summary>
    /// Samples per pixel of the window itself (0 or 1: none). The scene's smooth edges come from the
    /// quality preset, which draws into its own multisampled target, so the window needs none.
    /// </summary>
    public int Multisampling { get; init; }

    /// <summary>The OpenGL core version to ask for; the renderer needs 4.3.</summary>
    public (int Major, int Minor) GlVersion { get; init; } = (SdlWindow.RequiredMajor, SdlWindow.RequiredMinor);

    /// <summary>Keeps the window off screen (benchmarks and screenshots still draw into it).</summary>
    public bool Hidden { get; init; }
}
