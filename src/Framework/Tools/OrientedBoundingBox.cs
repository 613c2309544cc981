using System.Numerics;
using Engine;

namespace KiruGames.Tools;

/// <summary>A box turned by <see cref="orientation"/> around <see cref="center"/>, with full edge lengths <see cref="size"/> along its own axes.</summary>
public record struct OrientedBoundingBox
{
    [Authored] public Quaternion orientation;
    [Authored] public Vector3 center;
    [Authored] public Vector3 size;

    public OrientedBoundingBox(Quaternion orientation, Vector3 center, Vector3 size)
    {
        this.orientation = orientation;
        this.center = center;
        this.size = size;
    }
}
