namespace Engine.Gpu;

/// <summary>A misuse of the GPU device: an unknown shader or kernel, a wrong stride, a buffer too small, an empty dispatch.</summary>
public sealed class GpuException(string message) : Exception(message)
{
}
