namespace Game.Grass;

/// <summary>
/// The blades the grass kernel builds from one root, in C#: the CPU reference kernel and the CPU-built
/// comparison path use it; assets/shaders/GrassBlades.comp.glsl is the same steps in GLSL.
/// </summary>
public static class GrassBladeGeometry
{
    /// <summary>Most triangles one root makes (eight blades of four segments).</summary>
    public const int MaxTrianglesPerRoot = GrassBladeParameters.MaxBladesPerVertex * (2 * GrassBladeParameters.MaxSegmentsPerBlade - 1);

    private const float TwoPi = 6.2831853f;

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

    /// <summary>The seed of blade <paramref name="blade"/> of root <paramref name="id"/>.</summary>
    public static uint BladeSeed(uint id, int blade) => Hash(id * 8u + (uint)blade + 0x9E3779B9u);

    /// <summary>
    /// Builds the triangles of root <paramref name="id"/> into <paramref name="output"/> (room for
    /// <see cref="MaxTrianglesPerRoot"/>); returns how many: 0 beyond the draw distance or when every blade
    /// is cut away. A cut at world height <paramref name="cut"/> (−1: never cut) keeps the part of each blade below it.
    /// </summary>
    public static int Build(in GrassBladeParameters p, in GrassData root, uint id, float cut, Span<GrassDrawTriangle> output)
    {
        var world = Vector3.Transform(root.position, p.LocalToWorld);
        var toCamera = world - new Vector3(p.CameraPosition.X, p.CameraPosition.Y, p.CameraPosition.Z);
        var cameraDistance = MathF.Sqrt(Vector3.Dot(toCamera, toCamera));
        if (cameraDistance > p.MaxFadeDistance) return 0;
        var fade = Math.Clamp((p.MaxFadeDistance - cameraDistance) / MathF.Max(p.MaxFadeDistance - p.MinFadeDistance, 0.0001f), 0f, 1f);
        var normalLength = MathF.Sqrt(Vector3.Dot(root.normal, root.normal));
        var up = normalLength > 0.0001f ? root.normal / normalLength : Vector3.UnitY;
        var push = Push(p, world);
        var width = Math.Clamp(p.BottomWidth * root.length.X, p.MinWidth, p.MaxWidth);
        var segments = p.BladeSegments;
        var curve = MathF.Max(p.BladeCurve, 0f);

        var count = 0;
        for (var b = 0; b < p.Blades; b++)
        {
            var h0 = BladeSeed(id, b);
            var h1 = Hash(h0);
            var h2 = Hash(h1);
            var h3 = Hash(h2);
            var spread = MathF.Sqrt(Random01(h3)) * p.BladeRadius;
            var spreadAngle = Random01(h2) * TwoPi;
            var basePoint = world + new Vector3(MathF.Cos(spreadAngle) * spread, 0f, MathF.Sin(spreadAngle) * spread);
            var full = Math.Clamp(root.length.Y, p.MinHeight, p.MaxHeight) + p.RandomHeightMin + Random01(h0) * (p.RandomHeightMax - p.RandomHeightMin);
            var height = cut != -1f ? MathF.Min(full, cut - basePoint.Y) : full;
            if (height <= 0.001f || full <= 0.001f) continue;
            var top = height / full;

            var angle = Random01(h1) * TwoPi;
            var facing = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var side = new Vector3(-facing.Z, 0f, facing.X);
            var sway = MathF.Sin(p.Time * p.WindSpeed + basePoint.X * 0.35f + basePoint.Z * 0.27f) * p.WindStrength;
            var wind = new Vector3(sway, 0f, sway * 0.5f);
            var normal = Vector3.Cross(side, up);
            var extra = new Vector4(cut, fade, id, b);

            var left = basePoint - side * (width * 0.5f);
            var right = basePoint + side * (width * 0.5f);
            var s0 = 0f;
            for (var k = 1; k <= segments; k++)
            {
                var s = top * k / segments;
                var bend = MathF.Pow(s, curve);
                var spine = basePoint + up * (full * s) + (facing * (p.BladeForward * bend) + wind * (s * s)) * full + push * s;
                var halfWidth = width * 0.5f * (1f - s);
                var nextLeft = spine - side * halfWidth;
                var nextRight = spine + side * halfWidth;
                var tri = new GrassDrawTriangle { Normal = normal, Color = root.color, Extra = extra };
                if (k < segments)
                {
                    tri.A = new GrassDrawVertex(left, new Vector2(0f, s0));
                    tri.B = new GrassDrawVertex(right, new Vector2(1f, s0));
                    tri.C = new GrassDrawVertex(nextLeft, new Vector2(0f, s));
                    output[count++] = tri;
                    tri.A = new GrassDrawVertex(right, new Vector2(1f, s0));
                    tri.B = new GrassDrawVertex(nextRight, new Vector2(1f, s));
                    tri.C = new GrassDrawVertex(nextLeft, new Vector2(0f, s));
                    output[count++] = tri;
                }
                else
                {
                    // The last segment closes on the spine: the tip, or a blunt point where the blade was cut.
                    tri.A = new GrassDrawVertex(left, new Vector2(0f, s0));
                    tri.B = new GrassDrawVertex(right, new Vector2(1f, s0));
                    tri.C = new GrassDrawVertex(spine, new Vector2(0.5f, s));
                    output[count++] = tri;
                }
                left = nextLeft;
                right = nextRight;
                s0 = s;
            }
        }
        return count;
    }

    private static Vector3 Push(in GrassBladeParameters p, Vector3 world)
    {
        var push = Vector3.Zero;
        for (var i = 0; i < p.InteractorCount; i++)
        {
            var it = p.Interactors![i];
            var away = new Vector3(world.X - it.X, 0f, world.Z - it.Z);
            var distance = MathF.Sqrt(Vector3.Dot(away, away));
            var reach = MathF.Max(it.W, 0.0001f);
            if (distance < reach && distance > 0.0001f) push += away / distance * ((1f - distance / reach) * p.InteractorStrength);
        }
        return push;
    }
}
