namespace Game.Grass;

/// <summary>
/// Paints blade roots over an area: a jittered grid at the asked density, each root with its own size and
/// colour. Roots come out in Z-order of their grid cells, so neighbouring blades have nearby IDs and a mown
/// patch changes one short stretch of the cut state.
/// </summary>
public static class GrassPainter
{
    /// <summary>Most roots one painting makes.</summary>
    public const int MaxRoots = 4_000_000;

    /// <summary>Paints the roots the settings describe; settings that would paint nothing or too much are an error.</summary>
    public static GrassData[] Paint(GrassPaintSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!(settings.Density > 0f) || !(settings.Size.X > 0f) || !(settings.Size.Y > 0f))
            throw new ArgumentException($"A grass painting needs a positive density and size (density {settings.Density}, size {settings.Size}).", nameof(settings));
        var step = 1f / MathF.Sqrt(settings.Density);
        var columns = (int)MathF.Ceiling(settings.Size.X / step);
        var rows = (int)MathF.Ceiling(settings.Size.Y / step);
        if ((long)columns * rows > MaxRoots)
            throw new ArgumentException($"A painting of {columns} × {rows} roots is more than {MaxRoots}.", nameof(settings));

        var painted = new List<(ulong Key, GrassData Root)>(columns * rows);
        var seed = (uint)settings.Seed * 0x9E3779B9u;
        var half = settings.Size * 0.5f;
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var h = GrassBladeGeometry.Hash(seed ^ GrassBladeGeometry.Hash((uint)(row * columns + column)));
                var x = (column + GrassBladeGeometry.Random01(h)) * step - half.X;
                var z = (row + GrassBladeGeometry.Random01(GrassBladeGeometry.Hash(h))) * step - half.Y;
                if (MathF.Abs(x) > half.X || MathF.Abs(z) > half.Y) continue;
                if (settings.Round && (x * x) / (half.X * half.X) + (z * z) / (half.Y * half.Y) > 1f) continue;
                var r = GrassBladeGeometry.Hash(h + 1);
                var width = Lerp(settings.WidthRange, GrassBladeGeometry.Random01(r));
                var height = Lerp(settings.HeightRange, GrassBladeGeometry.Random01(GrassBladeGeometry.Hash(r)));
                var tint = new Vector3(Vary(r, 2, settings.ColorVariation), Vary(r, 3, settings.ColorVariation), Vary(r, 4, settings.ColorVariation));
                var color = Vector3.Clamp(settings.Color * tint, Vector3.Zero, Vector3.One);
                var root = new GrassData(settings.Center + new Vector3(x, 0f, z), Vector3.UnitY, new Vector2(width, height), color);
                painted.Add((Interleave((uint)column, (uint)row), root));
            }
        }
        painted.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        var roots = new GrassData[painted.Count];
        for (var i = 0; i < roots.Length; i++) roots[i] = painted[i].Root;
        return roots;
    }

    private static float Lerp(Vector2 range, float t) => range.X + (range.Y - range.X) * t;

    private static float Vary(uint h, uint channel, float variation)
        => 1f + (GrassBladeGeometry.Random01(GrassBladeGeometry.Hash(h + channel * 7919u)) * 2f - 1f) * variation;

    private static ulong Interleave(uint x, uint y) => Spread(x) | (Spread(y) << 1);

    private static ulong Spread(uint v)
    {
        ulong x = v;
        x = (x | (x << 16)) & 0x0000FFFF0000FFFFUL;
        x = (x | (x << 8)) & 0x00FF00FF00FF00FFUL;
        x = (x | (x << 4)) & 0x0F0F0F0F0F0F0F0FUL;
        x = (x | (x << 2)) & 0x3333333333333333UL;
        x = (x | (x << 1)) & 0x5555555555555555UL;
        return x;
    }
}
