using System.Numerics;
using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// What each drawn instance carries: the three columns of its affine world matrix (the fourth is
/// always 0, 0, 0, 1), its colour and flags (x: receives shadows).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    /// <summary>First column of the row-vector world matrix (M11, M21, M31, M41).</summary>
    public Vector4 Column0;

    /// <summary>Second column (M12, M22, M32, M42).</summary>
    public Vector4 Column1;

    /// <summary>Third column (M13, M23, M33, M43).</summary>
    public Vector4 Column2;

    /// <summary>The material colour.</summary>
    public Vector4 Color;

    /// <summary>x: 1 when the instance receives shadows.</summary>
    public Vector4 Flags;

    /// <summary>Bytes per instance.</summary>
    public static readonly int Size = Marshal.SizeOf<InstanceData>();

    /// <summary>The vertex buffer binding the instance attributes read from.</summary>
    public const uint Binding = 8;

    /// <summary>First attribute location of the instance data.</summary>
    public const uint FirstLocation = 4;

    /// <summary>Attributes the instance data fills.</summary>
    public const uint Locations = 5;

    /// <summary>The instance of a renderer with world matrix <paramref name="m"/>.</summary>
    public static InstanceData From(in Matrix4x4 m, Vector4 color, bool receiveShadows) => new()
    {
        Column0 = new Vector4(m.M11, m.M21, m.M31, m.M41),
        Column1 = new Vector4(m.M12, m.M22, m.M32, m.M42),
        Column2 = new Vector4(m.M13, m.M23, m.M33, m.M43),
        Color = color,
        Flags = new Vector4(receiveShadows ? 1f : 0f, 0, 0, 0),
    };

    /// <summary>
    /// Describes attributes 4..8 of the bound vertex array as per-instance data of binding
    /// <see cref="Binding"/>; the buffer is bound per draw with glBindVertexBuffer.
    /// </summary>
    public static void Describe(GL gl)
    {
        VertexLayout.Format<InstanceData>(gl, FirstLocation, nameof(Column0), Binding);
        VertexLayout.Format<InstanceData>(gl, FirstLocation + 1, nameof(Column1), Binding);
        VertexLayout.Format<InstanceData>(gl, FirstLocation + 2, nameof(Column2), Binding);
        VertexLayout.Format<InstanceData>(gl, FirstLocation + 3, nameof(Color), Binding);
        VertexLayout.Format<InstanceData>(gl, FirstLocation + 4, nameof(Flags), Binding);
        gl.VertexBindingDivisor(Binding, 1);
    }
}
