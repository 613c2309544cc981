namespace Engine.Platform;

/// <summary>Screenshots of the window.</summary>
public static class ScreenCapture
{
    /// <summary>Saves the next drawn frame to <paramref name="path"/>; false when no window is drawn.</summary>
    public static bool CaptureScreenshot(string path) => EngineRuntime.Current.Platform.ScreenCapture.CaptureScreenshot(path);
}
