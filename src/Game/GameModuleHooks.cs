using System.Runtime.CompilerServices;

/// <summary>
/// Puts the framework's scene passes and the game's CPU reference kernels in place as soon as any game
/// code runs, before the first scene builds or loads a compute shader.
/// </summary>
internal static class GameModuleHooks
{
#pragma warning disable CA2255 // The engine builds game components by name; this is the one point that runs before them.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void OnModuleLoaded()
    {
        KiruGames.FrameworkHooks.Install();
        GameShaders.RegisterCpuKernels(CpuShaderLibrary.Shared);
    }
}
