using System.Numerics;

/// <summary>
/// The blade the grass kernel builds from a root, in C#: the CPU reference kernel and the CPU-built
/// comparison path use it; assets/shaders/GrassBlades.comp.glsl is the same steps in GLSL.
/// </summary>
public static class GrassBladeGeometry
{
    /// <summary>Most triangles one blade makes (four segments).</summary>
    public const int MaxTrianglesPerBlade = 7;

    /// <summary>Integer hash shared with the GLSL kernel.</summary>
    public static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352dU;
        x ^= x >> 15;
        x *= 0x846ca68bU;
        x ^= x >> 16;
        return x;
    }

    /// <summary>A value in [0, 1) from a hash.</summary>
    public static float Random01(uint h) => (h & 0xFFFFFF) / 16777216f;

    /// <summary>Builds the triangles of blade <paramref name="id"/> into <paramref name="output"/>; returns how many (0 when culled, cut away or out of range).</summary>
    public static int Build(in GrassBladeParameters p, in GrassBladeRoot root, uint id, float cut, Span<GrassDrawTriangle> output)
    {
        var world = Vector3.Transform(root.Position, p.LocalToWorld);
        var h1 = Hash(id);
        var h2 = Hash(h1);
        var height = Math.Clamp(root.Length.Y, p.MinHeight, p.MaxHeight)
            + p.RandomHeightMin + Random01(h1) * (p.RandomHeightMax - p.RandomHeightMin);
        var width = Math.Clamp(root.Length.X, p.MinWidth, p.MaxWidth);
        if (cut != -1f) height = MathF.Min(height, cut - world.Y);
        if (height <= 0.001f) return 0;

        var half = height * 0.5f;
        var center = new Vector3(world.X, world.Y + half, world.Z);
        var radius = half + width;
        if (Outside(p.Plane0, center, radius) || Outside(p.Plane1, center, radius) || Outside(p.Plane2, center, radius)
            || Outside(p.Plane3, center, radius) || Outside(p.Plane4, center, radius) || Outside(p.Plane5, center, radius))
            return 0;
        var toCamera = center - new Vector3(p.CameraPosition.X, p.CameraPosition.Y, p.CameraPosition.Z);
        var cameraDistance = MathF.Sqrt(Vector3.Dot(toCamera, toCamera));
        if (cameraDistance > p.MaxFadeDistance) return 0;
        var fadeRange = MathF.Max(p.MaxFadeDistance - p.MinFadeDistance, 0.0001f);
        var fade = Math.Clamp((p.MaxFadeDistance - cameraDistance) / fadeRange, 0f, 1f);

        var angle = Random01(h2) * 6.2831853f;
        var facing = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        var side = new Vector3(-facing.Z, 0f, facing.X);
        var sway = MathF.Sin(p.Time * p.WindSpeed + world.X * 0.35f + world.Z * 0.27f) * p.WindStrength;
        var wind = new Vector3(sway, 0f, sway * 0.5f);
        var push = Vector3.Zero;
        for (var i = 0; i < p.InteractorCount; i++)
        {
            var it = p.Interactors![i];
            var away = new Vector3(world.X - it.X, 0f, world.Z - it.Z);
            var distance = MathF.Sqrt(Vector3.Dot(away, away));
            var reach = MathF.Max(it.W, 0.0001f);
            if (distance < reach && distance > 0.0001f) push += away / distance * ((1f - distance / reach) * p.InteractorStrength);
        }
        var normal = Vector3.Cross(side, Vector3.UnitY);
        var extra = new Vector4(cut, fade, id, 0f);
        var segments = Math.Clamp(p.Segments, 1, 4);
        var curve = MathF.Max(p.BladeCurve, 0f);

        var count = 0;
        var left = default(Vector3);
        var right = default(Vector3);
        for (var k = 0; k <= segments; k++)
        {
            var t = (float)k / segments;
            var bend = t > 0f ? MathF.Pow(t, curve) : 0f;
            var offset = (facing * (p.BladeForward * bend) + wind * (t * t)) * height;
            var spine = world + new Vector3(0f, height * t, 0f) + offset + push * t;
            var halfWidth = width * 0.5f * (1f - t);
            var nextLeft = spine - side * halfWidth;
            var nextRight = spine + side * halfWidth;
            if (k > 0)
            {
                var t0 = (float)(k - 1) / segments;
                var tri = new GrassDrawTriangle
                {
                    A = new GrassDrawVertex(left, new Vector2(0f, t0)),
                    B = new GrassDrawVertex(right, new Vector2(1f, t0)),
                    C = new GrassDrawVertex(nextLeft, new Vector2(0f, t)),
                    Normal = normal,
                    Color = root.Color,
                    Extra = extra,
                };
                if (count < output.Length) output[count] = tri;
                count++;
                if (k < segments)
                {
                    tri.A = new GrassDrawVertex(right, new Vector2(1f, t0));
                    tri.B = new GrassDrawVertex(nextRight, new Vector2(1f, t));
                    tri.C = new GrassDrawVertex(nextLeft, new Vector2(0f, t));
                    if (count < output.Length) output[count] = tri;
                    count++;
                }
            }
            left = nextLeft;
            right = nextRight;
        }
        return Math.Min(count, output.Length);
    }

    private static bool Outside(Vector4 plane, Vector3 center, float radius)
        => plane.X * center.X + plane.Y * center.Y + plane.Z * center.Z + plane.W < -radius;
}
