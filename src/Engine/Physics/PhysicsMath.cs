/*
 * Converts vectors and quaternions component by component in both directions, so poses cross the
 * Jitter boundary unchanged, and builds rotation matrices for shape offsets. It also isolates the
 * turn about a single axis.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Conversions between the engine's numerics and Jitter's own vector types.</summary>
internal static class PhysicsMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(Quaternion q)
    {
        var j = q.ToJ();
        return JMatrix.CreateFromQuaternion(j);
    }

    /// <summary>The part of a rotation that turns about one axis (swing-twist split), normalised.</summary>
    public static Quaternion TwistAbout(Quaternion q, int axis)
    {
        // Keeping W and one vector component leaves the turn about that axis: 0 is X, 1 is Y, and
        // other values mean Z.
        var twist = axis switch
        {
            0 => new Quaternion(q.X, 0, 0, q.W),
            1 => new Quaternion(0, q.Y, 0, q.W),
            _ => new Quaternion(0, 0, q.Z, q.W),
        };
        var len = twist.Length();
        // A half turn about X, (1, 0, 0, 0), leaves nothing for axis 1, and normalising zero
        // length would give NaN, so identity stands in.
        return len > 1e-6f ? Quaternion.Normalize(twist) : Quaternion.Identity;
    }
}
