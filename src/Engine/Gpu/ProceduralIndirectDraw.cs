namespace Engine.Gpu;

/// <summary>One recorded procedural draw whose vertex and instance counts the GPU reads from an argument buffer.</summary>
public readonly record struct ProceduralIndirectDraw(
    ProceduralMaterial Material,
    Bounds Bounds,
    GpuTopology Topology,
    ComputeBuffer ArgsBuffer,
    int ArgsOffsetBytes,
    ShadowCastingMode CastShadows,
    bool ReceiveShadows,
    int Layer);
