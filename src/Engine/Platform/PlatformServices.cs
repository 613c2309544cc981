namespace Engine.Platform;

/// <summary>
/// What the platform offers a run beyond drawing and input: haptics, the clipboard, a browser and
/// screen capture. Headless runs keep the recording and in-memory stand-ins; the desktop host puts
/// its own in (<c>DesktopPlatform</c>).
/// </summary>
public sealed class PlatformServices
{
    /// <summary>The platform's haptics; desktop hosts put a gamepad's rumble here.</summary>
    public IHapticsDevice HapticsDevice { get; set; } = new RecordingHapticsDevice();

    /// <summary>Whether haptics play at all (the player's setting).</summary>
    public bool HapticsEnabled { get; set; } = true;

    /// <summary>The clipboard; in memory unless the host has a system one.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Opens web addresses; desktop hosts put the system browser here.</summary>
    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    /// <summary>Saves pictures of the screen; none headless.</summary>
    public IScreenCapture ScreenCapture { get; set; } = new NoScreenCapture();
}
