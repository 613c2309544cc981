/*
 * Compiles a vertex and a fragment source and links them into one GL program, throwing with the
 * driver's log when either step fails. Callers then use the program and set uniforms at locations
 * that are queried on first request and remembered. The GL context must be current for
 * construction, use and disposal.
 */
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>A linked GLSL program with its uniform locations looked up once.</summary>
public sealed class ShaderProgram : IDisposable
{
    private readonly GL _gl;
    /// <summary>
    /// Ordinal because GLSL names are case-sensitive; absent uniforms are kept too, as -1.
    /// </summary>
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public ShaderProgram(GL gl, string name, string vertexSource, string fragmentSource)
    {
        _gl = gl;
        // Set before compiling, since Compile puts it in its error message.
        Name = name;
        var vs = Compile(ShaderType.VertexShader, vertexSource);
        var fs = Compile(ShaderType.FragmentShader, fragmentSource);
        Handle = gl.CreateProgram();
        gl.AttachShader(Handle, vs);
        gl.AttachShader(Handle, fs);
        gl.LinkProgram(Handle);
        gl.GetProgram(Handle, ProgramPropertyARB.LinkStatus, out var linked);
        // GL only marks an attached shader for deletion, so both live until the program is
        // deleted.
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        if (linked == 0) throw new InvalidOperationException($"Shader '{name}' did not link: {gl.GetProgramInfoLog(Handle)}");
    }

    public string Name { get; }

    public uint Handle { get; }

    /// <summary>Makes this program the current one.</summary>
    public void Use() => _gl.UseProgram(Handle);

    /// <summary>The location of a uniform; -1 when the program does not use it.</summary>
    public int Location(string uniform)
    {
        if (_locations.TryGetValue(uniform, out var l)) return l;
        l = _gl.GetUniformLocation(Handle, uniform);
        // Storing -1 as well spares a repeated driver query for an unused uniform.
        _locations[uniform] = l;
        return l;
    }

    private uint Compile(ShaderType type, string source)
    {
        var shader = _gl.CreateShader(type);
        _gl.ShaderSource(shader, source);
        _gl.CompileShader(shader);
        _gl.GetShader(shader, ShaderParameterName.CompileStatus, out var ok);
        if (ok == 0) throw new InvalidOperationException($"Shader '{Name}' ({type}) did not compile: {_gl.GetShaderInfoLog(shader)}");
        return shader;
    }

    public void Dispose() => _gl.DeleteProgram(Handle);
}
