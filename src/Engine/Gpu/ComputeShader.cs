using System.Numerics;

namespace Engine.Gpu;

/// <summary>
/// A compute shader loaded by name: kernels by name with their thread-group sizes, buffers bound per kernel,
/// values for all its kernels (globals fill in what it lacks), and checked dispatches.
/// </summary>
public sealed class ComputeShader : ISharedAsset, IDisposable
{
    private readonly IGpuComputeProgram _program;
    private readonly GpuDispatch[] _dispatches;
    private readonly Dictionary<string, ComputeBuffer>[] _kernelBuffers;
    private bool _released;

    private ComputeShader(IGpuDevice device, string name, IGpuComputeProgram program)
    {
        Device = device;
        Name = name;
        _program = program;
        var kernels = program.Kernels;
        _dispatches = new GpuDispatch[kernels.Count];
        _kernelBuffers = new Dictionary<string, ComputeBuffer>[kernels.Count];
        for (var i = 0; i < kernels.Count; i++)
        {
            _dispatches[i] = new GpuDispatch(name, kernels[i], i) { Values = Values };
            _kernelBuffers[i] = new Dictionary<string, ComputeBuffer>(StringComparer.Ordinal);
        }
    }

    /// <summary>Loads a compute shader by name from <see cref="GpuDevice.Current"/>.</summary>
    public static ComputeShader Load(string name) => Load(GpuDevice.Current, name);

    /// <summary>Loads a compute shader by name from a device.</summary>
    public static ComputeShader Load(IGpuDevice device, string name)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new ComputeShader(device, name, device.LoadComputeShader(name));
    }

    /// <summary>A copy with its own values and bindings (each user of a shared shader gets one).</summary>
    public ComputeShader Instantiate()
    {
        var copy = Load(Device, Name);
        copy.Values.CopyFrom(Values);
        for (var k = 0; k < _kernelBuffers.Length; k++)
            foreach (var (slot, buffer) in _kernelBuffers[k]) copy.SetBuffer(k, slot, buffer);
        return copy;
    }

    public IGpuDevice Device { get; }
    public string Name { get; }

    /// <summary>Values shared by every kernel of this shader.</summary>
    public ShaderValueSet Values { get; } = new();

    public int KernelCount => _dispatches.Length;

    /// <summary>Index of the kernel with that name; throws naming the shader's kernels when there is none.</summary>
    public int FindKernel(string kernelName)
    {
        for (var i = 0; i < _dispatches.Length; i++)
            if (_dispatches[i].Kernel.Name == kernelName) return i;
        var known = string.Join(", ", _program.Kernels.Select(k => k.Name));
        throw new GpuException($"Compute shader '{Name}' has no kernel '{kernelName}' (kernels: {known}).");
    }

    /// <summary>Whether the shader has a kernel of that name.</summary>
    public bool HasKernel(string kernelName) => _program.Kernels.Any(k => k.Name == kernelName);

    /// <summary>The thread-group size a kernel was written for.</summary>
    public void GetKernelThreadGroupSizes(int kernelIndex, out uint x, out uint y, out uint z)
    {
        var kernel = Kernel(kernelIndex);
        x = kernel.GroupSizeX;
        y = kernel.GroupSizeY;
        z = kernel.GroupSizeZ;
    }

    /// <summary>Binds a buffer to a kernel's slot; the slot must exist and the stride must match what the kernel reads.</summary>
    public void SetBuffer(int kernelIndex, string bufferName, ComputeBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var kernel = Kernel(kernelIndex);
        var slot = kernel.IndexOfBuffer(bufferName);
        if (slot < 0)
            throw new GpuException($"Compute shader '{Name}' kernel '{kernel.Name}' has no buffer '{bufferName}' (buffers: {string.Join(", ", kernel.Buffers.Select(b => b.Name))}).");
        CheckBuffer(kernel, kernel.Buffers[slot], buffer);
        _kernelBuffers[kernelIndex][bufferName] = buffer;
    }

    /// <summary>Sets a named int for the next dispatches.</summary>
    public void SetInt(string name, int value) => Values.SetInt(name, value);
    /// <summary>Sets a named float for the next dispatches.</summary>
    public void SetFloat(string name, float value) => Values.SetFloat(name, value);
    /// <summary>Sets a named bool, stored as the int 1 or 0.</summary>
    public void SetBool(string name, bool value) => Values.SetInt(name, value ? 1 : 0);
    /// <summary>Sets a named vector for the next dispatches.</summary>
    public void SetVector(string name, Vector4 value) => Values.SetVector(name, value);
    /// <summary>Sets a named matrix for the next dispatches.</summary>
    public void SetMatrix(string name, Matrix4x4 value) => Values.SetMatrix(name, value);
    /// <summary>Sets a named int array for the next dispatches.</summary>
    public void SetInts(string name, params ReadOnlySpan<int> values) => Values.SetInts(name, values);
    /// <summary>Sets a named float array for the next dispatches.</summary>
    public void SetFloats(string name, params ReadOnlySpan<float> values) => Values.SetFloats(name, values);
    /// <summary>Sets a named vector array for the next dispatches.</summary>
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => Values.SetVectorArray(name, values);

    /// <summary>Value setters by the number from <see cref="ShaderGlobals.PropertyToID"/>.</summary>
    public void SetInt(int id, int value) => Values.SetInt(ShaderGlobals.NameOf(id), value);
    /// <summary>Sets a float by property number.</summary>
    public void SetFloat(int id, float value) => Values.SetFloat(ShaderGlobals.NameOf(id), value);
    /// <summary>Sets a vector by property number.</summary>
    public void SetVector(int id, Vector4 value) => Values.SetVector(ShaderGlobals.NameOf(id), value);
    /// <summary>Sets a matrix by property number.</summary>
    public void SetMatrix(int id, Matrix4x4 value) => Values.SetMatrix(ShaderGlobals.NameOf(id), value);
    /// <summary>Sets a vector array by property number.</summary>
    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values) => Values.SetVectorArray(ShaderGlobals.NameOf(id), values);
    /// <summary>Binds a buffer to a kernel slot by property number.</summary>
    public void SetBuffer(int kernelIndex, int id, ComputeBuffer buffer) => SetBuffer(kernelIndex, ShaderGlobals.NameOf(id), buffer);

    /// <summary>Runs a kernel over groups in x, y, z; every slot must be bound (here or globally) to a live buffer.</summary>
    public void Dispatch(int kernelIndex, int threadGroupsX, int threadGroupsY, int threadGroupsZ)
    {
        var kernel = Kernel(kernelIndex);
        if (threadGroupsX <= 0 || threadGroupsY <= 0 || threadGroupsZ <= 0)
            throw new GpuException($"Compute shader '{Name}' kernel '{kernel.Name}': dispatch of {threadGroupsX} × {threadGroupsY} × {threadGroupsZ} thread groups; every count must be at least 1.");
        var dispatch = _dispatches[kernelIndex];
        var bound = _kernelBuffers[kernelIndex];
        for (var i = 0; i < kernel.Buffers.Count; i++)
        {
            var slot = kernel.Buffers[i];
            if (!bound.TryGetValue(slot.Name, out var buffer) && !ShaderGlobals.Values.TryGetBuffer(slot.Name, out buffer))
                throw new GpuException($"Compute shader '{Name}' kernel '{kernel.Name}': buffer '{slot.Name}' is not set.");
            if (!buffer.IsValid)
                throw new GpuException($"Compute shader '{Name}' kernel '{kernel.Name}': buffer '{slot.Name}' ('{buffer.Name}') was released.");
            CheckBuffer(kernel, slot, buffer);
            dispatch.Buffers[i] = buffer.Storage;
            dispatch.BufferCounts[i] = buffer.SizeBytes / (slot.Stride != 0 ? slot.Stride : buffer.Stride);
        }
        dispatch.GroupsX = threadGroupsX;
        dispatch.GroupsY = threadGroupsY;
        dispatch.GroupsZ = threadGroupsZ;
        GpuStats.Dispatches++;
        _program.Dispatch(dispatch);
    }

    /// <summary>Frees the program; the shader cannot dispatch afterwards.</summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        _program.Release();
    }

    public void Dispose() => Release();

    private GpuKernelInfo Kernel(int kernelIndex)
    {
        if (_released) throw new GpuException($"Compute shader '{Name}' was released.");
        if ((uint)kernelIndex >= (uint)_dispatches.Length)
            throw new GpuException($"Compute shader '{Name}' has no kernel index {kernelIndex} (it has {_dispatches.Length}).");
        return _dispatches[kernelIndex].Kernel;
    }

    private void CheckBuffer(GpuKernelInfo kernel, GpuBufferSlot slot, ComputeBuffer buffer)
    {
        if (buffer.Device != Device)
            throw new GpuException($"Compute shader '{Name}' kernel '{kernel.Name}': buffer '{buffer.Name}' belongs to device {buffer.Device.Name}, the shader to {Device.Name}.");
        if (slot.Stride != 0 && buffer.Stride != slot.Stride && !((buffer.Type & ComputeBufferType.IndirectArguments) != 0 && slot.Stride == 4))
            throw new GpuException($"Compute shader '{Name}' kernel '{kernel.Name}': buffer '{slot.Name}' needs a stride of {slot.Stride} bytes, '{buffer.Name}' has {buffer.Stride}.");
        if (slot.NeedsCounter && !buffer.HasCounter)
            throw new GpuException($"Compute shader '{Name}' kernel '{kernel.Name}': buffer '{slot.Name}' is appended to, but '{buffer.Name}' is {buffer.Type} without a counter.");
    }
}
