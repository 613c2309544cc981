namespace Engine;

/// <summary>The size of the drawing surface in pixels; the desktop host updates it, headless runs keep a portrait phone size.</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int Width { get; private set; } = 1080;

    /// <summary>Height in pixels.</summary>
    public static int Height { get; private set; } = 1920;

    /// <summary>Pixels per logical point of the window (1 when not high-DPI).</summary>
    public static float PixelDensity { get; private set; } = 1f;

    /// <summary>Whether the window covers the whole display.</summary>
    public static bool FullScreen { get; internal set; }

    /// <summary>Host side: the surface changed size.</summary>
    public static void SetSize(int width, int height, float pixelDensity = 1f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width} x {height}.");
        Width = width;
        Height = height;
        PixelDensity = pixelDensity > 0 ? pixelDensity : 1f;
    }

    /// <summary>Host side: reports the full-screen state.</summary>
    public static void SetFullScreen(bool fullScreen) => FullScreen = fullScreen;
}
