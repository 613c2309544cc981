namespace Engine.Tests;

/// <summary>A quiet headless host with a store in memory, for tests.</summary>
internal static class TestEngine
{
    public static EngineHost Start(int seed = 1, string? dataDirectory = null, float frameTime = 1f / 60f)
        => new(new EngineHostOptions
        {
            InMemoryStore = dataDirectory is null,
            DataDirectory = dataDirectory,
            LogToConsole = false,
            Seed = seed,
            FrameTime = frameTime,
            AssetsDirectory = AssetLibrary.FindDefaultRoot(),
            Modules = [TestModule.Register],
        });
}
