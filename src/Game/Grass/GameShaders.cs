namespace Game.Grass;

/// <summary>The game's compute shaders that the CPU reference device runs in C#.</summary>
public static class GameShaders
{
    /// <summary>Registers the C# reference of every game compute shader with a CPU shader library.</summary>
    public static void RegisterCpuKernels(CpuShaderLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        library.Register(GrassBladeKernels.Create());
    }
}
