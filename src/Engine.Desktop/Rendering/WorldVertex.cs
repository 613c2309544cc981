using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>A textured, coloured vertex in world space (sprites, world text).</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly struct WorldVertex(Vector3 position, Vector2 uv, Vector4 color)
{
    public readonly Vector3 Position = position;
    public readonly Vector2 Uv = uv;
    public readonly Vector4 Color = color;
}
