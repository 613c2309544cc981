namespace Engine.Tests;

/// <summary>The test components and the showcase samples that scene files in these tests name.</summary>
internal static class TestModule
{
    public static void Register(ComponentRegistry registry)
    {
        Samples.SamplesModule.Register(registry);
        registry.AddComponentsOf(typeof(TestModule).Assembly);
    }
}
