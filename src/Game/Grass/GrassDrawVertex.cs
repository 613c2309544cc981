using System.Numerics;
using System.Runtime.InteropServices;

namespace Game.Grass;

/// <summary>A corner of a drawn grass triangle: world position and blade coordinates (side, height).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct GrassDrawVertex(Vector3 position, Vector2 uv)
{
    public Vector3 Position = position;
    public Vector2 Uv = uv;
}
