namespace Engine.Desktop;

/// <summary>Game-side screenshots: the window saves the next frame it draws.</summary>
public sealed class WindowScreenCapture(FrameCapture capture) : IScreenCapture
{
    /// <inheritdoc />
    public bool CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        capture.Request(path);
        return true;
    }
}
