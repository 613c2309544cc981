namespace Engine.Tests;

/// <summary>The test components scene files in these tests name.</summary>
internal static class TestModule
{
    public static void Register(ComponentRegistry registry) => registry.AddComponentsOf(typeof(TestModule).Assembly);
}
