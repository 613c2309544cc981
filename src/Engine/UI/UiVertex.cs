using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>One vertex of the UI mesh: position (screen pixels, or canvas units for world canvases), uv, straight (not premultiplied) colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Vector4 Color;

    public UiVertex(Vector2 position, Vector2 uv, Vector4 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
