using System.Numerics;
using System.Runtime.InteropServices;

namespace Game.Grass;

/// <summary>
/// One triangle the grass kernel appends: 25 floats, 100 bytes. Extra holds the blade's cut height,
/// its distance fade, its root ID and the blade number within the root.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct GrassDrawTriangle
{
    public const int Stride = 100;

    public GrassDrawVertex A;
    public GrassDrawVertex B;
    public GrassDrawVertex C;
    public Vector3 Normal;
    public Vector3 Color;
    public Vector4 Extra;
}
