using Engine;

namespace KiruGames.Tests;

/// <summary>The framework's passes and the test components scene files in these tests name.</summary>
internal static class TestModule
{
    public static void Register(ComponentRegistry registry)
    {
        FrameworkModule.Register(registry);
        registry.AddComponentsOf(typeof(TestModule).Assembly);
    }
}
