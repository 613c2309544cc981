using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>One corner of a particle billboard: world position, uv, colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct ParticleVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Vector4 Color;
}
