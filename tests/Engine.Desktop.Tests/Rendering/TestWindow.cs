namespace Engine.Desktop.Tests.Rendering;

/// <summary>Opens the small desktop host the drawing tests look at: a real window, an in-memory store, fixed 60 Hz frames, no vsync.</summary>
public static class TestWindow
{
    public static DesktopHost Open(int width, int height) => new(new DesktopHostOptions
    {
        Engine = new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Headless = false, Modules = [Samples.SamplesModule.Register] },
        Window = new WindowOptions { Width = width, Height = height, VSync = false },
        FixedFrameTime = 1f / 60f,
    });
}
