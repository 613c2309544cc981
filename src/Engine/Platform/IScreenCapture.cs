namespace Engine.Platform;

/// <summary>Saves what the window shows as a PNG.</summary>
public interface IScreenCapture
{
    /// <summary>Asks for a picture of the next drawn frame; false when nothing is drawn (headless).</summary>
    bool CaptureScreenshot(string path);
}
