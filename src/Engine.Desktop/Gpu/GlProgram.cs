/*
 * Builds one GL program from shader source, then asks the driver which storage blocks and uniforms
 * it ended up with. The constructor does all of this once, so the two arrays describe the linked
 * program and later calls only walk them. ApplyValues takes values by name through the caller's
 * lookups and uploads them to the program in use, so the caller must make this one current first.
 * Buffers are left to the caller, who binds them at the numbers stored in the block list.
 * Everything here needs the GL context current on the calling thread.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// A linked GL program and what it declares: its storage blocks (bound at binding = block index, with the
/// element stride of their array) and its uniforms, which <see cref="ApplyValues"/> fills by name.
/// </summary>
internal sealed unsafe class GlProgram
{
    private readonly GL _gl;
    /// <summary>
    /// Shared staging space for array uploads: 256 floats, enough for 64 vectors. Reusing it avoids
    /// an allocation per upload, but each upload must clear the part it sends.
    /// </summary>
    private readonly float[] _scratch = new float[4 * 64];

    /// <summary>
    /// Either returns a linked program or throws GpuException with the driver's log, deleting the
    /// GL objects it made before throwing.
    /// </summary>
    public GlProgram(GL gl, string label, params (ShaderType Type, string Source)[] stages)
    {
        _gl = gl;
        Label = label;
        Handle = gl.CreateProgram();
        var shaders = new List<uint>();
        foreach (var (type, source) in stages)
        {
            var shader = gl.CreateShader(type);
            gl.ShaderSource(shader, source);
            gl.CompileShader(shader);
            gl.GetShader(shader, ShaderParameterName.CompileStatus, out var ok);
            if (ok == 0)
            {
                var log = gl.GetShaderInfoLog(shader);
                gl.DeleteShader(shader);
                // Earlier stages are still attached, so GL only marks them here and frees them
                // when the program goes on the next line.
                foreach (var s in shaders) gl.DeleteShader(s);
                gl.DeleteProgram(Handle);
                throw new GpuException($"Shader '{label}' ({type}) does not compile: {log.Trim()}");
            }
            gl.AttachShader(Handle, shader);
            shaders.Add(shader);
        }
        gl.LinkProgram(Handle);
        // A linked program keeps its own executable, so the shaders can go. This runs before the
        // status check so a failed link frees them too.
        foreach (var s in shaders) { gl.DetachShader(Handle, s); gl.DeleteShader(s); }
        gl.GetProgram(Handle, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
        {
            var log = gl.GetProgramInfoLog(Handle);
            gl.DeleteProgram(Handle);
            throw new GpuException($"Shader '{label}' does not link: {log.Trim()}");
        }
        Blocks = ReadBlocks().ToArray();
        Uniforms = ReadUniforms().ToArray();
    }

    public string Label { get; }
    /// <summary>
    /// Becomes 0 after Release.
    /// </summary>
    public uint Handle { get; private set; }
    // Arrays, so walking them every dispatch allocates no enumerator.
    public (string Name, uint Binding, int Stride)[] Blocks { get; }
    public (string Name, int Location, UniformType Type, int Size)[] Uniforms { get; }

    /// <summary>The location of an active uniform, -1 when the program has none of that name.</summary>
    public int Location(string name)
    {
        // Array uniforms are found by their plain name, without "[0]".
        foreach (var u in Uniforms)
            if (u.Name == name) return u.Location;
        return -1;
    }

    /// <summary>
    /// The binding point for a block's buffer, equal to the block's index, or -1 when the program
    /// has no active block of that name.
    /// </summary>
    public int BindingOf(string blockName)
    {
        foreach (var b in Blocks)
            if (b.Name == blockName) return (int)b.Binding;
        return -1;
    }

    public delegate bool ValueLookup(string name, out ShaderValue value);

    /// <summary>Finds a texture for a sampler uniform and gives its GL handle (0 when there is none).</summary>
    public delegate uint TextureLookup(string name);

    /// <summary>Sets every uniform from the lookup; a missing value sets zero, as the CPU reference reads it.</summary>
    public void ApplyValues(ValueLookup lookup, TextureLookup? textures = null)
    {
        // Samplers take units in list order: the first gets 0, the second 1. A caller that wants a
        // sampler on another unit must set it after this method, which would otherwise overwrite
        // the choice.
        var unit = 0;
        foreach (var (name, location, type, size) in Uniforms)
        {
            if (type == UniformType.Sampler2D)
            {
                // Unset samplers get a 1×1 white texture from the lookup, never an unbound unit.
                _gl.ActiveTexture(TextureUnit.Texture0 + unit);
                _gl.BindTexture(TextureTarget.Texture2D, textures?.Invoke(name) ?? 0);
                // A sampler uniform holds the unit number, not the texture handle.
                _gl.Uniform1(location, unit);
                unit++;
                continue;
            }
            var found = lookup(name, out var v);
            // A uniform whose type has no case keeps the value it already has in the program.
            switch (type)
            {
                case UniformType.Int:
                case UniformType.Bool:
                    if (size == 1) _gl.Uniform1(location, found ? v.AsInt : 0);
                    else UploadInts(location, size, found ? v : default);
                    break;
                case UniformType.UnsignedInt:
                    _gl.Uniform1(location, found ? (uint)v.AsInt : 0u);
                    break;
                case UniformType.Float:
                    if (size == 1) _gl.Uniform1(location, found ? v.Float : 0f);
                    else UploadFloats(location, size, found ? v : default);
                    break;
                case UniformType.FloatVec4:
                    if (size == 1) { var x = found ? v.Vector : Vector4.Zero; _gl.Uniform4(location, x.X, x.Y, x.Z, x.W); }
                    else UploadVectors(location, size, found ? v : default);
                    break;
                case UniformType.FloatVec3:
                    { var x = found ? v.Vector : Vector4.Zero; _gl.Uniform3(location, x.X, x.Y, x.Z); }
                    break;
                case UniformType.FloatVec2:
                    { var x = found ? v.Vector : Vector4.Zero; _gl.Uniform2(location, x.X, x.Y); }
                    break;
                case UniformType.FloatMat4:
                    {
                        // A value of another kind counts as missing and gives the all-zero matrix,
                        // not identity.
                        var m = found && v.Kind == ShaderValueKind.Matrix ? v.Matrix : default;
                        // Row-major memory without transpose makes GLSL's M * v equal Vector4.Transform(v, m).
                        _gl.UniformMatrix4(location, 1, false, (float*)&m);
                    }
                    break;
            }
        }
        // Later texture binds elsewhere act on the active unit, so it goes back to 0.
        if (unit > 0) _gl.ActiveTexture(TextureUnit.Texture0);
    }

    public void Release()
    {
        if (Handle != 0) _gl.DeleteProgram(Handle);
        // Zeroing the handle makes a second call do nothing.
        Handle = 0;
    }

    private void UploadVectors(int location, int size, in ShaderValue v)
    {
        // At most 64 vectors are sent; elements past that keep their old values.
        var n = Math.Min(size, _scratch.Length / 4);
        // Clearing first removes the previous upload's data: with a size of 8 and a value of
        // length 3, elements 3 to 7 are sent as zero.
        Array.Clear(_scratch, 0, n * 4);
        if (v.Vectors is { } a)
            for (var i = 0; i < Math.Min(n, v.Length); i++) { _scratch[i * 4] = a[i].X; _scratch[i * 4 + 1] = a[i].Y; _scratch[i * 4 + 2] = a[i].Z; _scratch[i * 4 + 3] = a[i].W; }
        fixed (float* p = _scratch) _gl.Uniform4(location, (uint)n, p);
    }

    private void UploadFloats(int location, int size, in ShaderValue v)
    {
        var n = Math.Min(size, _scratch.Length);
        Array.Clear(_scratch, 0, n);
        if (v.Floats is { } a) a.AsSpan(0, Math.Min(n, v.Length)).CopyTo(_scratch);
        fixed (float* p = _scratch) _gl.Uniform1(location, (uint)n, p);
    }

    private void UploadInts(int location, int size, in ShaderValue v)
    {
        // The cap keeps the stack use to 1 KB; elements past 256 are not sent.
        Span<int> ints = stackalloc int[Math.Min(size, 256)];
        if (v.Ints is { } a) a.AsSpan(0, Math.Min(ints.Length, v.Length)).CopyTo(ints);
        fixed (int* p = ints) _gl.Uniform1(location, (uint)ints.Length, p);
    }

    private List<(string, uint, int)> ReadBlocks()
    {
        var result = new List<(string, uint, int)>();
        _gl.GetProgramInterface(Handle, ProgramInterface.ShaderStorageBlock, ProgramInterfacePName.ActiveResources, out var count);
        for (uint i = 0; i < count; i++)
        {
            _gl.GetProgramResourceName(Handle, ProgramInterface.ShaderStorageBlock, i, 256u, out uint _, out string name);
            // Overrides any binding written in the shader, so buffers must be bound by the number
            // recorded here.
            _gl.ShaderStorageBlockBinding(Handle, i, i);
            result.Add((name, i, BlockStride(i)));
        }
        return result;
    }

    /// <summary>
    /// Gives the byte stride of the block's unsized array, or 0 when it has none.
    /// </summary>
    private int BlockStride(uint blockIndex)
    {
        // The stride of the block's runtime array, read from its first variable.
        var props = stackalloc GLEnum[] { GLEnum.NumActiveVariables };
        int variables;
        _gl.GetProgramResource(Handle, ProgramInterface.ShaderStorageBlock, blockIndex, 1, props, 1, null, &variables);
        if (variables <= 0) return 0;
        var indices = stackalloc int[variables];
        var activeProp = stackalloc GLEnum[] { GLEnum.ActiveVariables };
        _gl.GetProgramResource(Handle, GLEnum.ShaderStorageBlock, blockIndex, 1u, activeProp, (uint)variables, null, indices);
        var strideProp = stackalloc GLEnum[] { GLEnum.TopLevelArrayStride, GLEnum.TopLevelArraySize };
        var best = 0;
        var values = stackalloc int[2];
        for (var v = 0; v < variables; v++)
        {
            _gl.GetProgramResource(Handle, GLEnum.BufferVariable, (uint)indices[v], 2u, strideProp, 2u, null, values);
            // GL reports a top-level size of 0 only for an unsized array. For a uint counter
            // followed by vec4 data[], the counter gives stride 0 and size 1 and is passed over,
            // while data gives 16 and 0, so the result is 16.
            if (values[1] == 0 && values[0] > 0) best = values[0];
        }
        return best;
    }

    private List<(string, int, UniformType, int)> ReadUniforms()
    {
        var result = new List<(string, int, UniformType, int)>();
        _gl.GetProgramInterface(Handle, ProgramInterface.Uniform, ProgramInterfacePName.ActiveResources, out var count);
        // The order here fixes the meaning of values[0] to values[3] below.
        var props = stackalloc GLEnum[] { GLEnum.Location, GLEnum.Type, GLEnum.ArraySize, GLEnum.BlockIndex };
        var values = stackalloc int[4];
        for (uint i = 0; i < count; i++)
        {
            _gl.GetProgramResource(Handle, ProgramInterface.Uniform, i, 4, props, 4, null, values);
            // Uniforms inside a block have no location and cannot be set one by one; a block index
            // of -1 marks a free-standing uniform.
            if (values[0] < 0 || values[3] >= 0) continue;
            _gl.GetProgramResourceName(Handle, ProgramInterface.Uniform, i, 256u, out uint _, out string name);
            // GL names an array by its first element, so "_Planes[0]" is stored as "_Planes" to
            // match the names used in lookups.
            if (name.EndsWith("[0]", StringComparison.Ordinal)) name = name[..^3];
            result.Add((name, values[0], (UniformType)values[1], values[2]));
        }
        return result;
    }
}
