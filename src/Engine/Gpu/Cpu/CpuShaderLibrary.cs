namespace Engine;

/// <summary>The compute shaders the CPU reference knows, registered by name (the same names as the GLSL shaders).</summary>
public sealed class CpuShaderLibrary
{
    private readonly Dictionary<string, CpuComputeShaderSource> _shaders = new(StringComparer.Ordinal);

    /// <summary>The library new CPU devices use; engine shaders register here on first use.</summary>
    public static CpuShaderLibrary Shared { get; } = CreateShared();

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

    private static CpuShaderLibrary CreateShared()
    {
        var library = new CpuShaderLibrary();
        library.Register(GrassBladeKernels.Create());
        return library;
    }
}
