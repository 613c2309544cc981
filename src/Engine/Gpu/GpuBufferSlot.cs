namespace Engine.Gpu;

/// <summary>A buffer a kernel reads or writes: its binding name and the element size it expects (0 = any).</summary>
public readonly record struct GpuBufferSlot(string Name, int Stride, bool NeedsCounter = false);
