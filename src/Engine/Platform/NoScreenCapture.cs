namespace Engine.Platform;

/// <summary>Headless runs draw nothing, so there is nothing to capture.</summary>
public sealed class NoScreenCapture : IScreenCapture
{
    /// <summary>Saves nothing: there is no screen; always false.</summary>
    public bool CaptureScreenshot(string path) => false;
}
