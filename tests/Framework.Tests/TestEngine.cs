using Engine;

namespace KiruGames.Tests;

/// <summary>A quiet headless host with a store in memory, for tests.</summary>
internal static class TestEngine
{
    public static EngineHost Start(int seed = 1, string? assets = null)
        => new(new EngineHostOptions
        {
            InMemoryStore = true,
            LogToConsole = false,
            Seed = seed,
            AssetsDirectory = assets ?? AssetLibrary.FindDefaultRoot(),
            Modules = [TestModule.Register],
        });
}
