using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// The renderer's GLSL, kept as files beside the grass shaders in <c>assets/shaders</c> and read the
/// same way: <c>Name.vert.glsl</c> and <c>Name.frag.glsl</c>.
/// </summary>
public static class ShaderFiles
{
    /// <summary>The shader folder of the assets found beside the program.</summary>
    public static string DefaultDirectory => Path.Combine(AssetLibrary.FindDefaultRoot(), "shaders");

    /// <summary>Builds the program <paramref name="name"/>; <paramref name="vertexName"/> names a vertex shader shared with others.</summary>
    public static ShaderProgram Load(GL gl, string? directory, string name, string? vertexName = null)
    {
        return new ShaderProgram(gl, name, Read(directory, (vertexName ?? name) + ".vert.glsl"), Read(directory, name + ".frag.glsl"));
    }

    /// <summary>The source with <c>#define</c> <paramref name="define"/> put right after its <c>#version</c> line.</summary>
    public static string WithDefine(string source, string define)
    {
        var firstLine = source.IndexOf('\n');
        return string.Concat(source.AsSpan(0, firstLine + 1), $"#define {define}\n", source.AsSpan(firstLine + 1));
    }

    /// <summary>The text of one shader file of <paramref name="directory"/> (the default folder when null).</summary>
    public static string Read(string? directory, string file)
    {
        var path = Path.Combine(directory ?? DefaultDirectory, file);
        if (!File.Exists(path)) throw new InvalidOperationException($"the shader file '{path}' is missing");
        return File.ReadAllText(path);
    }
}
