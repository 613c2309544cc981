using System.Runtime.InteropServices;

namespace Game.Grass;

/// <summary>
/// One painted blade root, the grass kernel's source vertex: eleven floats, 44 bytes, nothing between the
/// fields. Its index in the field's list is the blade ID everywhere.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct GrassData(Vector3 position, Vector3 normal, Vector2 length, Vector3 color)
{
    /// <summary>Bytes per record, the source-vertex buffer's stride.</summary>
    public const int Stride = 44;

    /// <summary>Root position relative to the grass field object, in world units.</summary>
    public Vector3 position = position;

    /// <summary>Surface normal at the root; the blades grow along it.</summary>
    public Vector3 normal = normal;

    /// <summary>Width (x) and height (y) factors of the blades at this root.</summary>
    public Vector2 length = length;

    /// <summary>Colour of the blades at this root (red, green, blue).</summary>
    public Vector3 color = color;
}
