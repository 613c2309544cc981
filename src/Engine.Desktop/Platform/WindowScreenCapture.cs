namespace Engine.Desktop;

/// <summary>Game-side screenshots: the window saves the next frame it draws.</summary>
public sealed class WindowScreenCapture(DesktopHost host) : IScreenCapture
{
    /// <inheritdoc />
    public bool CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        host.RequestScreenshot(path);
        return true;
    }
}
