namespace Engine.Timing;

/// <summary>The running application: quitting, frame-rate target, data folder.</summary>
public static class Application
{
    /// <summary>Asks the host to end the run after this frame; components get their quit call first.</summary>
    public static void Quit() => EngineRuntime.Current.RequestQuit();

    public static bool IsQuitRequested => EngineRuntime.Current.QuitRequested;

    /// <summary>Frames per second the host aims for; -1 leaves it to the platform.</summary>
    public static int TargetFrameRate
    {
        get => EngineRuntime.Current.TimeState.TargetFrameRate;
        set => EngineRuntime.Current.TimeState.TargetFrameRate = value;
    }

    /// <summary>The player's data folder (saves, log).</summary>
    public static string PersistentDataPath => EngineRuntime.Current.DataDirectory;

    /// <summary>Whether the application currently has the input focus.</summary>
    public static bool IsFocused => EngineRuntime.Current.IsFocused;

    public static bool IsPaused => EngineRuntime.Current.IsPaused;

    /// <summary>True when no window is drawn.</summary>
    public static bool IsHeadless => EngineRuntime.Current.IsHeadless;
}
