using System.Numerics;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

// Silk.NET.OpenGL has a Texture too; here it is always the engine's.
using Texture = Engine.Rendering.Texture;

/// <summary>
/// Executes recorded procedural indirect draws on the GL device: the material's program
/// (Name.vert.glsl and Name.frag.glsl), its buffers bound by block name, its values then the globals as
/// uniforms, "_ViewProjection" and "_CameraPositionWS" from the camera, and the vertex count from the GPU.
/// A draw that receives shadows gets the camera's shadow map as "_ShadowMap" with "_ShadowTaps" (0: none),
/// "_LightViewProjection", "_ShadowBias", "_ShadowTexel", "_ShadowStrength", "_ShadowShade" and
/// "_ShadowLightDirection"; a draw that casts is drawn into the map by the program NameShadow.
/// </summary>
public sealed unsafe class GlProceduralRenderer : IDisposable
{
    private readonly GlGpuDevice _device;
    private readonly GL _gl;
    // The shadow map's own unit, so no sampler of another type ever shares it.
    private const int ShadowUnit = 7;
    private readonly Dictionary<string, GlProgram> _programs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GlProgram?> _shadowPrograms = new(StringComparer.Ordinal);
    private readonly ShaderValueSet _camera = new();
    private readonly GlProgram.ValueLookup _lookup;
    private readonly GlProgram.TextureLookup _textureLookup;
    private readonly Func<Texture?, uint>? _textureHandle;
    private ProceduralMaterial? _material;
    private readonly uint _vertexArray;

    /// <summary>A renderer on the device; <paramref name="textureHandle"/> turns a texture (null: white) into a GL handle.</summary>
    public GlProceduralRenderer(GlGpuDevice device, Func<Texture?, uint>? textureHandle = null)
    {
        _device = device;
        _gl = device.Gl;
        _vertexArray = _gl.GenVertexArray();
        _lookup = Lookup;
        _textureHandle = textureHandle;
        _textureLookup = LookupTexture;
    }

    /// <summary>Draws every recorded draw of the queue for one camera.</summary>
    public void Execute(IReadOnlyList<ProceduralIndirectDraw> draws, Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        for (var i = 0; i < draws.Count; i++) Execute(draws[i], viewProjection, cameraPosition);
    }

    /// <summary>Draws one procedural draw for one camera, without shadows.</summary>
    public void Execute(in ProceduralIndirectDraw draw, Matrix4x4 viewProjection, Vector3 cameraPosition)
        => Execute(draw, viewProjection, cameraPosition, default);

    /// <summary>Draws one procedural draw for one camera; a draw that receives shadows reads <paramref name="shadows"/>.</summary>
    public void Execute(in ProceduralIndirectDraw draw, Matrix4x4 viewProjection, Vector3 cameraPosition, in CameraShadows shadows)
    {
        if (draw.ArgsBuffer.Device != _device)
            throw new GpuException($"DrawProceduralIndirect: argument buffer '{draw.ArgsBuffer.Name}' belongs to {draw.ArgsBuffer.Device.Name}, not OpenGL.");
        if (draw.CastShadows == ShadowCastingMode.ShadowsOnly) return;
        // Its owner let go of the buffers after recording the draw this frame (disabled, destroyed): nothing to draw.
        if (!draw.ArgsBuffer.IsValid || HasReleasedBuffer(draw.Material)) return;
        var program = Program(draw.Material.ShaderName);
        _gl.UseProgram(program.Handle);
        _camera.SetMatrix("_ViewProjection", viewProjection);
        _camera.SetVector("_CameraPositionWS", new Vector4(cameraPosition, 0f));
        var receive = draw.ReceiveShadows && shadows.Taps > 0;
        _camera.SetInt("_ShadowTaps", receive ? shadows.Taps : 0);
        if (receive)
        {
            _camera.SetMatrix("_LightViewProjection", shadows.LightViewProjection);
            _camera.SetFloat("_ShadowBias", shadows.Bias);
            _camera.SetFloat("_ShadowTexel", shadows.Texel);
            _camera.SetFloat("_ShadowStrength", shadows.Strength);
            _camera.SetVector("_ShadowShade", new Vector4(shadows.Shade, 0f));
            _camera.SetVector("_ShadowLightDirection", new Vector4(shadows.LightDirection, 0f));
        }
        Bind(program, draw.Material);
        var shadowMap = program.Location("_ShadowMap");
        if (shadowMap >= 0)
        {
            _gl.ActiveTexture(TextureUnit.Texture0 + ShadowUnit);
            _gl.BindTexture(TextureTarget.Texture2D, receive ? shadows.Texture : 0u);
            _gl.Uniform1(shadowMap, ShadowUnit);
            _gl.ActiveTexture(TextureUnit.Texture0);
        }
        // Procedural geometry (grass blades) is seen from both sides.
        var culling = _gl.IsEnabled(EnableCap.CullFace);
        if (culling) _gl.Disable(EnableCap.CullFace);
        DrawIndirect(draw);
        if (culling) _gl.Enable(EnableCap.CullFace);
    }

    /// <summary>
    /// Draws the casting draws among <paramref name="draws"/> (the indices in <paramref name="casters"/>) into the
    /// bound shadow map with their NameShadow programs; a material without one casts nothing. Returns how many were drawn.
    /// </summary>
    public int ExecuteShadows(IReadOnlyList<ProceduralIndirectDraw> draws, List<int> casters, in Matrix4x4 lightViewProjection)
    {
        var drawn = 0;
        for (var k = 0; k < casters.Count; k++)
        {
            var draw = draws[casters[k]];
            if (draw.ArgsBuffer.Device != _device || !draw.ArgsBuffer.IsValid || HasReleasedBuffer(draw.Material)) continue;
            var program = ShadowProgram(draw.Material.ShaderName);
            if (program is null) continue;
            _gl.UseProgram(program.Handle);
            _camera.SetMatrix("_LightViewProjection", lightViewProjection);
            Bind(program, draw.Material);
            DrawIndirect(draw);
            drawn++;
        }
        return drawn;
    }

    // The material's values and buffers on the program in use.
    private void Bind(GlProgram program, ProceduralMaterial material)
    {
        _material = material;
        program.ApplyValues(_lookup, _textureLookup);
        foreach (var (name, binding, _) in program.Blocks)
        {
            if (!material.Values.TryGetBuffer(name, out var buffer) && !ShaderGlobals.Values.TryGetBuffer(name, out buffer))
                throw new GpuException($"Material '{material.ShaderName}': buffer '{name}' is not set.");
            _gl.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, binding, ((GlGpuBuffer)buffer.Storage).Handle);
        }
        _material = null;
    }

    private void DrawIndirect(in ProceduralIndirectDraw draw)
    {
        _gl.BindVertexArray(_vertexArray);
        _gl.BindBuffer(BufferTargetARB.DrawIndirectBuffer, ((GlGpuBuffer)draw.ArgsBuffer.Storage).Handle);
        // No barrier of its own: every dispatch ends with one covering all later commands, and a barrier here
        // would make a software renderer finish everything drawn so far before it takes the blades.
        var mode = draw.Topology switch
        {
            GpuTopology.Lines => Silk.NET.OpenGL.PrimitiveType.Lines,
            GpuTopology.Points => Silk.NET.OpenGL.PrimitiveType.Points,
            _ => Silk.NET.OpenGL.PrimitiveType.Triangles,
        };
        _gl.DrawArraysIndirect(mode, (void*)draw.ArgsOffsetBytes);
        _gl.BindBuffer(BufferTargetARB.DrawIndirectBuffer, 0);
        _gl.BindVertexArray(0);
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values) p.Release();
        foreach (var p in _shadowPrograms.Values) p?.Release();
        _programs.Clear();
        _shadowPrograms.Clear();
        _gl.DeleteVertexArray(_vertexArray);
    }

    private GlProgram Program(string name)
    {
        if (_programs.TryGetValue(name, out var program)) return program;
        var vertex = Path.Combine(_device.ShaderDirectory, name + ".vert.glsl");
        var fragment = Path.Combine(_device.ShaderDirectory, name + ".frag.glsl");
        if (!File.Exists(vertex) || !File.Exists(fragment))
            throw new GpuException($"No material shader '{name}': {vertex} and {fragment} are needed.");
        program = new GlProgram(_gl, name, (ShaderType.VertexShader, File.ReadAllText(vertex)), (ShaderType.FragmentShader, File.ReadAllText(fragment)));
        _programs[name] = program;
        return program;
    }

    // NameShadow.vert.glsl and NameShadow.frag.glsl; none when the material has no shadow program.
    private GlProgram? ShadowProgram(string name)
    {
        if (_shadowPrograms.TryGetValue(name, out var program)) return program;
        var vertex = Path.Combine(_device.ShaderDirectory, name + "Shadow.vert.glsl");
        var fragment = Path.Combine(_device.ShaderDirectory, name + "Shadow.frag.glsl");
        program = File.Exists(vertex) && File.Exists(fragment)
            ? new GlProgram(_gl, name + "Shadow", (ShaderType.VertexShader, File.ReadAllText(vertex)), (ShaderType.FragmentShader, File.ReadAllText(fragment)))
            : null;
        _shadowPrograms[name] = program;
        return program;
    }

    private static bool HasReleasedBuffer(ProceduralMaterial material)
    {
        foreach (var buffer in material.Values.Buffers)
            if (!buffer.IsValid) return true;
        return false;
    }

    private uint LookupTexture(string name)
    {
        if (_textureHandle is null) return 0;
        if (!_material!.Values.TryGetTexture(name, out var texture) && !ShaderGlobals.Values.TryGetTexture(name, out texture)) texture = null!;
        return _textureHandle(texture);
    }

    private bool Lookup(string name, out ShaderValue value)
        => _camera.TryGet(name, out value) || _material!.Values.TryGet(name, out value) || ShaderGlobals.Values.TryGet(name, out value);
}
