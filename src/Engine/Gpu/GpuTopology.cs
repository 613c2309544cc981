namespace Engine.Gpu;

/// <summary>How a procedural draw assembles its vertices.</summary>
public enum GpuTopology
{
    Triangles,
    Lines,
    Points,
}
