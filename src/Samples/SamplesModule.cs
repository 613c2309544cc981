using Engine;

namespace Samples;

/// <summary>The controllers of the engine's showcase scenes (Demo, Sample); hosts that load those scenes register them.</summary>
public static class SamplesModule
{
    /// <summary>Registers every sample component.</summary>
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.AddComponentsOf(typeof(SamplesModule).Assembly);
    }
}
