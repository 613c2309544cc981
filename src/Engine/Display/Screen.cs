namespace Engine.Display;

/// <summary>The size of the screen (or window) the game is drawn on, in pixels.</summary>
public static class Screen
{
    private static ScreenState S => EngineRuntime.Current.Screen;

    public static int Width => S.Width;

    public static int Height => S.Height;

    /// <summary>Dots per inch of the display; 96 when the host does not know.</summary>
    public static float Dpi => S.Dpi;

    /// <summary>Whether the window fills the screen; setting it asks the host, which switches before the next frame.</summary>
    public static bool FullScreen
    {
        get => S.FullScreenRequest ?? S.FullScreen;
        set => S.RequestFullScreen(value);
    }

    /// <summary>Width divided by height.</summary>
    public static float Aspect => S.Height > 0 ? S.Width / (float)S.Height : 1f;
}
