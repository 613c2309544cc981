namespace Engine.Content;

/// <summary>The engine's own scene content: its component types and the UI check. Every runtime registers it first.</summary>
public static class EngineModule
{
    /// <summary>Registers the engine's components and scene passes.</summary>
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.AddComponentsOf(typeof(EngineModule).Assembly);
        registry.AddPass(UiSceneValidator.Shared);
    }
}
