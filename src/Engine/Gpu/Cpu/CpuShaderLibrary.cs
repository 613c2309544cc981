namespace Engine.Gpu;

/// <summary>The compute shaders the CPU reference knows, registered by name (the same names as the GLSL shaders).</summary>
public sealed class CpuShaderLibrary
{
    private readonly Dictionary<string, CpuComputeShaderSource> _shaders = new(StringComparer.Ordinal);

    /// <summary>
    /// The library new CPU devices use. The engine names no kernels of its own: each module registers the
    /// C# references of its shaders here before it loads them (the game does so when its code first runs).
    /// </summary>
    public static CpuShaderLibrary Shared { get; } = new();

    /// <summary>Adds or replaces a shader.</summary>
    public void Register(CpuComputeShaderSource shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        lock (_shaders) _shaders[shader.Name] = shader;
    }

    /// <summary>The registered shader of that name, if any.</summary>
    public bool TryGet(string name, out CpuComputeShaderSource shader)
    {
        lock (_shaders) return _shaders.TryGetValue(name, out shader!);
    }

    public IReadOnlyList<string> Names
    {
        get { lock (_shaders) return _shaders.Keys.Order().ToArray(); }
    }
}
