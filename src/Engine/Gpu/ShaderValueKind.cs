namespace Engine.Gpu;

/// <summary>The type of a shader value.</summary>
public enum ShaderValueKind
{
    None,
    Int,
    Float,
    Vector,
    Matrix,
    IntArray,
    FloatArray,
    VectorArray,
}
