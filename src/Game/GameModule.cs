using Engine;

namespace Game;

/// <summary>
/// The game's scene content: every component class of the game assembly on top of the framework's,
/// and the C# references of the game's compute kernels for the CPU device.
/// </summary>
public static class GameModule
{
    /// <summary>Registers the framework, then the game's components and CPU kernels; calling it again changes nothing.</summary>
    public static void Register(ComponentRegistry registry)
    {
        KiruGames.FrameworkModule.Register(registry);
        registry.AddComponentsOf(typeof(GameModule).Assembly);
        GameShaders.RegisterCpuKernels(CpuShaderLibrary.Shared);
    }
}
