using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Engine.Desktop;

/// <summary>
/// Six view-volume planes laid out for testing a box against all of them at once (eight lanes; the
/// two spare planes always pass). Answers only "entirely outside or not", which is all culling needs.
/// </summary>
public sealed class CullingVolume
{
    private Vector256<float> _nx, _ny, _nz, _d, _ax, _ay, _az;
    private readonly Plane[] _planes = new Plane[6];

    /// <summary>Takes the planes of a view-projection matrix (normals pointing inwards).</summary>
    public void Set(in Matrix4x4 viewProjection)
    {
        GeometryUtility.CalculateFrustumPlanes(viewProjection, _planes);
        Span<float> nx = stackalloc float[8], ny = stackalloc float[8], nz = stackalloc float[8], d = stackalloc float[8];
        // Spare lanes: a zero normal with a positive offset is never outside.
        d.Fill(1f);
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            nx[i] = p.Normal.X;
            ny[i] = p.Normal.Y;
            nz[i] = p.Normal.Z;
            d[i] = p.D;
        }
        _nx = Vector256.Create<float>(nx);
        _ny = Vector256.Create<float>(ny);
        _nz = Vector256.Create<float>(nz);
        _d = Vector256.Create<float>(d);
        _ax = Vector256.Abs(_nx);
        _ay = Vector256.Abs(_ny);
        _az = Vector256.Abs(_nz);
    }

    /// <summary>The planes as set.</summary>
    public ReadOnlySpan<Plane> Planes => _planes;

    /// <summary>Whether the box lies entirely on the outer side of some plane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsOutside(in Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        // Signed distance of the box's nearest-to-inside corner: centre distance plus the box's reach along the normal.
        var reach = _d
            + _nx * Vector256.Create(c.X) + _ny * Vector256.Create(c.Y) + _nz * Vector256.Create(c.Z)
            + _ax * Vector256.Create(e.X) + _ay * Vector256.Create(e.Y) + _az * Vector256.Create(e.Z);
        return Vector256.LessThanAny(reach, Vector256<float>.Zero);
    }
}
