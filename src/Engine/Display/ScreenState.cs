namespace Engine.Display;

/// <summary>The screen of one run; the host sets the size when the window is made or resized.</summary>
public sealed class ScreenState
{
    /// <summary>A portrait phone until the host says otherwise.</summary>
    public int Width { get; private set; } = 1080;

    public int Height { get; private set; } = 1920;

    public float Dpi { get; private set; } = 96f;

    /// <summary>Increments whenever the size or density changes, so layouts can tell cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>True while the window fills the screen, as the host last reported.</summary>
    public bool FullScreen { get; private set; }

    /// <summary>A change of full screen the game asked for and the host has not made yet.</summary>
    public bool? FullScreenRequest { get; private set; }

    /// <summary>Asks the host for full screen on or off; headless, the state simply follows.</summary>
    public void RequestFullScreen(bool fullScreen)
    {
        if (fullScreen == FullScreen && FullScreenRequest is null) return;
        FullScreenRequest = fullScreen;
    }

    /// <summary>The host reports the window's state; any request is then settled.</summary>
    public void ReportFullScreen(bool fullScreen)
    {
        FullScreen = fullScreen;
        FullScreenRequest = null;
    }

    /// <summary>Sets the screen size in pixels (and the dpi, when given); refuses sizes that are not positive.</summary>
    public void SetSize(int width, int height, float? dpi = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width} x {height}.");
        var newDpi = dpi ?? Dpi;
        if (width == Width && height == Height && newDpi == Dpi) return;
        Width = width;
        Height = height;
        Dpi = newDpi;
        Version++;
    }
}
