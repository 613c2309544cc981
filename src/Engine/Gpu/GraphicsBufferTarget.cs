namespace Engine.Gpu;

/// <summary>What a <see cref="GraphicsBuffer"/> is used for.</summary>
[Flags]
public enum GraphicsBufferTarget
{
    Structured = 16,
    Append = 32,
    Counter = 64,
    IndirectArguments = 256,
}
