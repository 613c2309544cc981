/*
 * Exercises the desktop host's links to the system: screenshots, clipboard, haptics and the OpenGL
 * version check. Start opens a small real window whose data directory is a temporary folder owned
 * by the test instance. Input events and screenshot requests take effect only when a frame is run,
 * so the tests queue something, call RunFrame and then look at the result.
 */
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Tests.Rendering;

[Collection("GL")]
public sealed unsafe class PlatformServiceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nursery-platform-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Each test's host is a using local, so it has been disposed before its data folder is
        // deleted here.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private DesktopHost Start() => new(new DesktopHostOptions
    {
        Engine = new EngineHostOptions { DataDirectory = _folder, LogToConsole = false, Headless = false },
        Window = new WindowOptions { Width = 160, Height = 120, VSync = false },
        FixedFrameTime = 1f / 60f,
    });

    [Fact]
    public void F12SavesAPictureInTheDataFolderAndTheGameCanAskForOneToo()
    {
        using var host = Start();
        host.Engine.LoadScene("Empty", _ => { });
        host.RunFrame();
        SDL_Event e = default;
        e.type = (uint)SDL_EventType.SDL_EVENT_KEY_DOWN;
        e.key.scancode = SDL_Scancode.SDL_SCANCODE_F12;
        e.key.down = true;
        // Pushing only queues the key press; the next RunFrame handles it and saves the picture.
        Assert.True(SDL_PushEvent(&e));
        host.RunFrame();
        var saved = Directory.GetFiles(host.ScreenshotFolder, "*.png");
        Assert.Single(saved);
        Assert.True(new FileInfo(saved[0]).Length > 100);

        var asked = Path.Combine(_folder, "asked.png");
        Assert.True(ScreenCapture.CaptureScreenshot(asked));
        // The call above only records the request, so the file must not exist until another frame
        // has been drawn.
        Assert.False(File.Exists(asked));
        host.RunFrame();
        Assert.True(File.Exists(asked));
    }

    [Fact]
    public void ClipboardGoesThroughTheSystem()
    {
        using var host = Start();
        Clipboard.Text = "nursery ✓";
        // Read through SDL itself, which shows that the text left the engine; the check mark
        // covers text beyond ASCII.
        Assert.Equal("nursery ✓", SDL_GetClipboardText());
        Assert.Equal("nursery ✓", Clipboard.Text);
    }

    [Fact]
    public void HapticsWithoutAGamepadDoNothingAndDoNotFail()
    {
        using var host = Start();
        Assert.IsType<GamepadHaptics>(host.Runtime.Platform.HapticsDevice);
        // Nothing is asserted after these calls: the test passes when neither throws.
        Haptics.PlayPreset(HapticPreset.HeavyImpact);
        Haptics.PlayEmphasis(0.5f, 0.5f);
    }

    [Fact]
    public void AMissingOpenGlVersionIsAClearMessageNotACrash()
    {
        // Version 9.7 is one that no driver offers, so creating the context fails on any machine.
        var ex = Assert.Throws<GraphicsUnavailableException>(() => new DesktopHost(new DesktopHostOptions
        {
            Engine = new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Headless = false },
            Window = new WindowOptions { Width = 64, Height = 64, GlVersion = (9, 7) },
        }));
        Assert.Contains("OpenGL 9.7 core profile is needed, but the driver '", ex.Message);
        // What the driver does offer is named, not only the window system's error code.
        Assert.Matches(@"offers '\d+\.\d+", ex.Message);
        Assert.Contains("graphics driver", ex.Message);
        // The machine is left able to open a window afterwards.
        using var host = Start();
        host.RunFrame();
    }

    /// <summary>
    /// The leading major.minor is read and the rest ignored; text without a version gives 0, 0
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 22.3.6", 4, 5)]
    [InlineData("4.3.0 NVIDIA 535.54", 4, 3)]
    [InlineData("3.3 (Core Profile) Mesa 20.0", 3, 3)]
    [InlineData("garbage", 0, 0)]
    [InlineData("", 0, 0)]
    public void DriverVersionsAreRead(string text, int major, int minor)
        => Assert.Equal((major, minor), GlCapabilities.ParseVersion(text));
}
