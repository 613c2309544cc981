using System.Numerics;
using System.Runtime.InteropServices;

/// <summary>One blade root as the grass kernel reads it: eleven floats, 44 bytes, nothing between the fields.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct GrassBladeRoot(Vector3 position, Vector3 normal, Vector2 length, Vector3 color)
{
    public const int Stride = 44;

    /// <summary>Root position relative to the field object.</summary>
    public Vector3 Position = position;
    public Vector3 Normal = normal;
    /// <summary>Width (x) and height (y) of the blade.</summary>
    public Vector2 Length = length;
    public Vector3 Color = color;
}
