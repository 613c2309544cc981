using System.Numerics;
using Engine;

namespace KiruGames.Tools;

/// <summary>A box turned by <see cref="orientation"/> around <see cref="center"/>, with full edge lengths <see cref="size"/> along its own axes.</summary>
public record struct OrientedBoundingBox
{
    /// <summary>The rotation of the box's axes.</summary>
    [Authored] public Quaternion orientation;

    /// <summary>The box's centre.</summary>
    [Authored] public Vector3 center;

    /// <summary>Full edge lengths along the box's own x, y and z.</summary>
    [Authored] public Vector3 size;

    /// <summary>A box from its rotation, centre and size.</summary>
    public OrientedBoundingBox(Quaternion orientation, Vector3 center, Vector3 size)
    {
        this.orientation = orientation;
        this.center = center;
        this.size = size;
    }
}
