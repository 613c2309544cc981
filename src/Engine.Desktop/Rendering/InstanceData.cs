using System.Numerics;
using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>What each drawn instance carries: its world matrix (rows), its colour and flags (x: receives shadows).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Flags;

    public static readonly int Size = Marshal.SizeOf<InstanceData>();

    /// <summary>Points attributes 4..9 of the bound vertex array at the instance buffer.</summary>
    public static unsafe void Bind(GL gl, uint buffer)
    {
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, buffer);
        for (uint i = 0; i < 6; i++)
        {
            gl.EnableVertexAttribArray(4 + i);
            gl.VertexAttribPointer(4 + i, 4, VertexAttribPointerType.Float, false, (uint)Size, (void*)(i * 16));
            gl.VertexAttribDivisor(4 + i, 1);
        }
    }
}
