using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Fits the directional light's orthographic view to what needs it: the square around the
/// receivers the camera sees (within the shadow distance), deep enough to hold every caster between
/// them and the light. Casters whose light-space box misses that square, or that lie wholly behind
/// the receivers, are left out. The square's size moves in steps and its centre in whole texels,
/// so the map stays put while the view barely changes and shadow edges do not crawl.
/// </summary>
public sealed class ShadowFit
{
    // Steps of the square's half size per region radius.
    private const float SizeSteps = 16f;
    private Matrix4x4 _view;
    private Vector2 _regionCentre;
    private float _regionRadius;
    private int _mapSize;
    private Vector3 _receiversMin, _receiversMax;
    private Vector2 _centre;
    private float _half;
    private float _near;

    /// <summary>The light's view-projection (valid after <see cref="Complete"/>).</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>World size of one map texel (after <see cref="FitReceivers"/>).</summary>
    public float TexelWorldSize { get; private set; }

    /// <summary>
    /// Starts a fit for a light shining along <paramref name="lightDirection"/>: shadows fall within
    /// <paramref name="regionRadius"/> of <paramref name="regionCentre"/>, on a map of
    /// <paramref name="mapSize"/> texels per side.
    /// </summary>
    public void Begin(Vector3 lightDirection, Vector3 regionCentre, float regionRadius, int mapSize)
    {
        var dir = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Rotation.LookRotation(dir, up)), out _view);
        var centre = Vector3.Transform(regionCentre, _view);
        _regionCentre = new Vector2(centre.X, centre.Y);
        _regionRadius = regionRadius;
        _mapSize = mapSize;
        _receiversMin = new Vector3(float.MaxValue);
        _receiversMax = new Vector3(float.MinValue);
    }

    /// <summary>The light-space box of a world-space box (z grows away from the light).</summary>
    public void ToLight(in Bounds bounds, out Vector3 min, out Vector3 max)
    {
        ref readonly var m = ref _view;
        var c = Vector3.Transform(bounds.Center, m);
        var e = bounds.Extents;
        var reach = new Vector3(
            e.X * MathF.Abs(m.M11) + e.Y * MathF.Abs(m.M21) + e.Z * MathF.Abs(m.M31),
            e.X * MathF.Abs(m.M12) + e.Y * MathF.Abs(m.M22) + e.Z * MathF.Abs(m.M32),
            e.X * MathF.Abs(m.M13) + e.Y * MathF.Abs(m.M23) + e.Z * MathF.Abs(m.M33));
        min = c - reach;
        max = c + reach;
    }

    /// <summary>A box the camera sees that takes shadows.</summary>
    public void AddReceiver(in Bounds bounds)
    {
        ToLight(bounds, out var min, out var max);
        _receiversMin = Vector3.Min(_receiversMin, min);
        _receiversMax = Vector3.Max(_receiversMax, max);
    }

    /// <summary>
    /// Places the square over the receivers added (clipped to the region); false when none of them
    /// lies in the region, so no shadow can be seen.
    /// </summary>
    public bool FitReceivers()
    {
        var r = _regionRadius;
        var min = Vector2.Max(new Vector2(_receiversMin.X, _receiversMin.Y), _regionCentre - new Vector2(r));
        var max = Vector2.Min(new Vector2(_receiversMax.X, _receiversMax.Y), _regionCentre + new Vector2(r));
        if (min.X > max.X || min.Y > max.Y) return false;
        var step = r / SizeSteps;
        var half = MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f;
        _half = MathF.Min(r, MathF.Max(1f, MathF.Ceiling(half / step)) * step);
        var texel = 2f * _half / _mapSize;
        var centre = (min + max) * 0.5f;
        _centre = new Vector2(MathF.Round(centre.X / texel) * texel, MathF.Round(centre.Y / texel) * texel);
        TexelWorldSize = texel;
        _near = _receiversMin.Z;
        return true;
    }

    /// <summary>Whether a caster's box can shadow the square's receivers; if so the depth range grows to hold it.</summary>
    public bool TakeCaster(in Bounds bounds)
    {
        ToLight(bounds, out var min, out var max);
        if (max.X < _centre.X - _half || min.X > _centre.X + _half || max.Y < _centre.Y - _half || min.Y > _centre.Y + _half) return false;
        if (min.Z > _receiversMax.Z) return false;
        if (min.Z < _near) _near = min.Z;
        return true;
    }

    /// <summary>Makes <see cref="ViewProjection"/> from the square and the depth the casters need.</summary>
    public void Complete()
    {
        // Casters far towards the light are held by depth clamping in the shadow pass, not by a deeper range.
        var near = MathF.Max(_near, _receiversMin.Z - 4f * _regionRadius) - 0.5f;
        var far = _receiversMax.Z + 0.5f;
        var view = _view * Matrix4x4.CreateTranslation(-_centre.X, -_centre.Y, -near);
        var depth = far - near;
        var projection = new Matrix4x4(
            1f / _half, 0, 0, 0,
            0, 1f / _half, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -1f, 1);
        ViewProjection = view * projection;
    }
}
