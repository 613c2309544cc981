namespace Engine.Gpu;

/// <summary>Records procedural draws into this frame's <see cref="GpuDrawQueue"/>.</summary>
public static class GpuDraw
{
    /// <summary>
    /// Draws vertices the GPU made: the vertex count per instance, instance count, first vertex and first
    /// instance are the four unsigned ints at <paramref name="argsOffsetBytes"/> of <paramref name="argsBuffer"/>.
    /// </summary>
    public static void DrawProceduralIndirect(ProceduralMaterial material, Bounds bounds, GpuTopology topology, ComputeBuffer argsBuffer,
        int argsOffsetBytes = 0, ShadowCastingMode castShadows = ShadowCastingMode.Off, bool receiveShadows = true, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(argsBuffer);
        if (!argsBuffer.IsValid) throw new GpuException($"DrawProceduralIndirect: argument buffer '{argsBuffer.Name}' was released.");
        if ((argsBuffer.Type & ComputeBufferType.IndirectArguments) == 0)
            throw new GpuException($"DrawProceduralIndirect: buffer '{argsBuffer.Name}' is {argsBuffer.Type}, not IndirectArguments.");
        if (argsOffsetBytes < 0 || argsOffsetBytes % 4 != 0 || argsOffsetBytes + 16 > argsBuffer.SizeBytes)
            throw new GpuException($"DrawProceduralIndirect: argument buffer '{argsBuffer.Name}' of {argsBuffer.SizeBytes} bytes has no four arguments at offset {argsOffsetBytes}.");
        GpuStats.DrawsRecorded++;
        EngineRuntime.Current.GetSubsystem<GpuDrawQueue>().Add(new ProceduralIndirectDraw(material, bounds, topology, argsBuffer, argsOffsetBytes, castShadows, receiveShadows, layer));
    }
}
