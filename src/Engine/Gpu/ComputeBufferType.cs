namespace Engine.Gpu;

/// <summary>How a GPU buffer is used by kernels and draws.</summary>
[Flags]
public enum ComputeBufferType
{
    /// <summary>Plain array of elements.</summary>
    Structured = 0,
    /// <summary>Kernels append elements; a hidden counter tracks how many.</summary>
    Append = 1,
    /// <summary>Structured with a hidden counter kernels can add to.</summary>
    Counter = 2,
    /// <summary>Arguments of an indirect draw or dispatch (unsigned ints).</summary>
    IndirectArguments = 256,
}
