using System.Numerics;

namespace Engine.Gpu;

/// <summary>
/// The material of a procedural draw: the name of its shader program (vertex and fragment stages under
/// assets/shaders) and its values and buffers, which the vertex stage reads by vertex index.
/// </summary>
public sealed class ProceduralMaterial : ISharedAsset
{
    public ProceduralMaterial(string shaderName)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        ShaderName = shaderName;
    }

    /// <summary>A copy with its own values (each user of a shared material gets one).</summary>
    public ProceduralMaterial(ProceduralMaterial source)
        : this(source.ShaderName)
    {
        Values.CopyFrom(source.Values);
    }

    public string ShaderName { get; }
    public ShaderValueSet Values { get; } = new();

    /// <summary>Binds a named buffer the draw reads.</summary>
    public void SetBuffer(string name, ComputeBuffer buffer) => Values.SetBuffer(name, buffer);
    /// <summary>Sets a named colour, passed as a vector.</summary>
    public void SetColor(string name, Color color) => Values.SetVector(name, new Vector4(color.R, color.G, color.B, color.A));
    /// <summary>Sets a named float.</summary>
    public void SetFloat(string name, float value) => Values.SetFloat(name, value);
    /// <summary>Sets a named vector.</summary>
    public void SetVector(string name, Vector4 value) => Values.SetVector(name, value);
    /// <summary>Sets a named int.</summary>
    public void SetInt(string name, int value) => Values.SetInt(name, value);
    /// <summary>Sets a named matrix.</summary>
    public void SetMatrix(string name, Matrix4x4 value) => Values.SetMatrix(name, value);
    /// <summary>Sets a named texture; null clears it.</summary>
    public void SetTexture(string name, Texture? texture) => Values.SetTexture(name, texture);

    /// <summary>A named colour as set; clear when unset.</summary>
    public Color GetColor(string name) => Values.TryGet(name, out var v) ? new Color(v.Vector.X, v.Vector.Y, v.Vector.Z, v.Vector.W) : default;
}
