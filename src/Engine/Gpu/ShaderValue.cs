using System.Numerics;

namespace Engine.Gpu;

/// <summary>One named value for kernels and materials. Arrays are owned by the <see cref="ShaderValueSet"/> that holds them.</summary>
public readonly struct ShaderValue
{
    public ShaderValueKind Kind { get; init; }
    public int Int { get; init; }
    public Vector4 Vector { get; init; }
    public Matrix4x4 Matrix { get; init; }
    public int[]? Ints { get; init; }
    public float[]? Floats { get; init; }
    public Vector4[]? Vectors { get; init; }

    /// <summary>Used length of the array value.</summary>
    public int Length { get; init; }

    /// <summary>The value as a float (ints convert).</summary>
    public float Float => Kind == ShaderValueKind.Int ? Int : Vector.X;

    /// <summary>The value as an int (floats truncate).</summary>
    public int AsInt => Kind == ShaderValueKind.Int ? Int : (int)Vector.X;
}
