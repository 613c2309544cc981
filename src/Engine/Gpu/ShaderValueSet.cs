using System.Numerics;

namespace Engine.Gpu;

/// <summary>Named shader values. Setting a value again reuses its storage, so per-frame updates do not allocate.</summary>
public sealed class ShaderValueSet
{
    private readonly Dictionary<string, ShaderValue> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ComputeBuffer> _buffers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);

    /// <summary>Increments on every change; backends cache uploads by it.</summary>
    public int Version { get; private set; }

    public IEnumerable<string> Names => _values.Keys;

    /// <summary>Sets a named int.</summary>
    public void SetInt(string name, int value) => Put(name, new ShaderValue { Kind = ShaderValueKind.Int, Int = value });

    /// <summary>Sets a named float.</summary>
    public void SetFloat(string name, float value) => Put(name, new ShaderValue { Kind = ShaderValueKind.Float, Vector = new Vector4(value, 0, 0, 0) });

    /// <summary>Sets a named vector.</summary>
    public void SetVector(string name, Vector4 value) => Put(name, new ShaderValue { Kind = ShaderValueKind.Vector, Vector = value });

    /// <summary>Sets a named matrix.</summary>
    public void SetMatrix(string name, Matrix4x4 value) => Put(name, new ShaderValue { Kind = ShaderValueKind.Matrix, Matrix = value });

    /// <summary>Sets a named int array (copied).</summary>
    public void SetInts(string name, ReadOnlySpan<int> values)
    {
        var store = _values.TryGetValue(name, out var old) && old.Ints is { } a && a.Length >= values.Length ? a : new int[values.Length];
        values.CopyTo(store);
        Put(name, new ShaderValue { Kind = ShaderValueKind.IntArray, Ints = store, Length = values.Length });
    }

    /// <summary>Sets a named float array (copied).</summary>
    public void SetFloats(string name, ReadOnlySpan<float> values)
    {
        var store = _values.TryGetValue(name, out var old) && old.Floats is { } a && a.Length >= values.Length ? a : new float[values.Length];
        values.CopyTo(store);
        Put(name, new ShaderValue { Kind = ShaderValueKind.FloatArray, Floats = store, Length = values.Length });
    }

    /// <summary>Sets a named vector array (copied).</summary>
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values)
    {
        var store = _values.TryGetValue(name, out var old) && old.Vectors is { } a && a.Length >= values.Length ? a : new Vector4[values.Length];
        values.CopyTo(store);
        Put(name, new ShaderValue { Kind = ShaderValueKind.VectorArray, Vectors = store, Length = values.Length });
    }

    /// <summary>A named plain value, if set.</summary>
    public bool TryGet(string name, out ShaderValue value) => _values.TryGetValue(name, out value);

    /// <summary>Binds a named buffer.</summary>
    public void SetBuffer(string name, ComputeBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        _buffers[name] = buffer;
        Version++;
    }

    /// <summary>A named buffer, if bound.</summary>
    public bool TryGetBuffer(string name, out ComputeBuffer buffer) => _buffers.TryGetValue(name, out buffer!);

    /// <summary>The bound buffers (enumerating the values does not allocate).</summary>
    public Dictionary<string, ComputeBuffer>.ValueCollection Buffers => _buffers.Values;

    /// <summary>Sets a texture a material samples; null removes it.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (texture is null) _textures.Remove(name);
        else _textures[name] = texture;
        Version++;
    }

    /// <summary>A named texture, if set.</summary>
    public bool TryGetTexture(string name, out Texture texture) => _textures.TryGetValue(name, out texture!);

    /// <summary>Copies every value and buffer binding of another set into this one.</summary>
    public void CopyFrom(ShaderValueSet other)
    {
        foreach (var (name, value) in other._values)
        {
            switch (value.Kind)
            {
                case ShaderValueKind.IntArray: SetInts(name, value.Ints.AsSpan(0, value.Length)); break;
                case ShaderValueKind.FloatArray: SetFloats(name, value.Floats.AsSpan(0, value.Length)); break;
                case ShaderValueKind.VectorArray: SetVectorArray(name, value.Vectors.AsSpan(0, value.Length)); break;
                default: Put(name, value); break;
            }
        }
        foreach (var (name, buffer) in other._buffers) SetBuffer(name, buffer);
        foreach (var (name, texture) in other._textures) SetTexture(name, texture);
    }

    /// <summary>Forgets every value, buffer and texture.</summary>
    public void Clear()
    {
        _values.Clear();
        _buffers.Clear();
        _textures.Clear();
        Version++;
    }

    private void Put(string name, ShaderValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _values[name] = value;
        Version++;
    }
}
