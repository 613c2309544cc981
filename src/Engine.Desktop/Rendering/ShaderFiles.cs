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

    /// <summary>
    /// The text of one shader file of <paramref name="directory"/> (the default folder when null), with
    /// each <c>#include "file"</c> line replaced by that file of the same folder (one level deep).
    /// </summary>
    public static string Read(string? directory, string file) => Read(directory, file, nested: false);

    private static string Read(string? directory, string file, bool nested)
    {
        var path = Path.Combine(directory ?? DefaultDirectory, file);
        if (!File.Exists(path)) throw new InvalidOperationException($"the shader file '{path}' is missing");
        var text = File.ReadAllText(path);
        if (!text.Contains("#include", StringComparison.Ordinal)) return text;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (!line.StartsWith("#include", StringComparison.Ordinal)) continue;
            var name = line["#include".Length..].Trim().Trim('"');
            // Only plain file names of the same folder: an include cannot reach outside the shaders.
            if (nested || name.Length == 0 || name != Path.GetFileName(name))
                throw new InvalidOperationException($"the shader file '{path}' includes '{name}', which must be a file of the same folder and include nothing itself");
            lines[i] = Read(directory, name, nested: true).TrimEnd('\n');
        }
        return string.Join('\n', lines);
    }
}
