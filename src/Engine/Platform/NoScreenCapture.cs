namespace Engine;

/// <summary>Headless runs draw nothing, so there is nothing to capture.</summary>
public sealed class NoScreenCapture : IScreenCapture
{
    public bool CaptureScreenshot(string path) => false;
}
