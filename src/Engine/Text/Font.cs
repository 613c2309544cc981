using StbTrueTypeSharp;

namespace Engine.Text;

/// <summary>
/// A TrueType font read with stb_truetype. Sizes are em sizes: a 40-pixel font has an em square
/// 40 pixels tall. <see cref="Bold"/> is the face used for bold runs (the font itself when none).
/// Fonts are shared, read-only data; the default is the rounded face shipped in assets/fonts.
/// </summary>
public sealed class Font : ISharedAsset, IDisposable
{
    public const string DefaultRegularFile = "Quicksand-Medium.ttf";
    public const string DefaultBoldFile = "Quicksand-Bold.ttf";

    private static readonly Lock s_lock = new();
    private static readonly Dictionary<string, Font> s_byFile = new(StringComparer.Ordinal);
    private static int s_nextId;

    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly Dictionary<int, (int Advance, int Glyph)> _metrics = new();
    private readonly Lock _lock = new();

    private Font(string name, byte[] data)
    {
        if (data.Length < 12) throw new InvalidDataException($"Font '{name}' is not a TrueType file (only {data.Length} bytes).");
        Name = name;
        try
        {
            _info = StbTrueType.CreateFont(data, 0) ?? throw new InvalidDataException($"Font '{name}' could not be read as TrueType.");
        }
        catch (Exception ex) when (ex is not InvalidDataException)
        {
            throw new InvalidDataException($"Font '{name}' could not be read as TrueType: {ex.Message}", ex);
        }
        unsafe
        {
            int ascent, descent, lineGap;
            StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
            Ascent = ascent;
            Descent = descent;
            LineGap = lineGap;
        }
        UnitsPerEm = ReadUnitsPerEm(data);
        Id = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; }

    /// <summary>Distinguishes fonts in the glyph atlas.</summary>
    public int Id { get; }

    /// <summary>Ascent above the baseline, in font units (positive).</summary>
    public int Ascent { get; }

    /// <summary>Descent below the baseline, in font units (negative).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    public int UnitsPerEm { get; }

    /// <summary>The face used for bold text; null uses this font.</summary>
    public Font? Bold { get; set; }

    /// <summary>The shipped rounded font (with its bold face), read once.</summary>
    public static Font Default
    {
        get
        {
            var regular = FromAssets(DefaultRegularFile);
            regular.Bold ??= FromAssets(DefaultBoldFile);
            return regular;
        }
    }

    /// <summary>A font file of assets/fonts by file name, read once per process.</summary>
    public static Font FromAssets(string fileName)
    {
        lock (s_lock)
        {
            if (s_byFile.TryGetValue(fileName, out var font)) return font;
            // The run's assets first, then the shipped ones (a test's scratch folder has no fonts).
            var root = EngineRuntime.HasCurrent && EngineRuntime.Current.Assets is { } assets ? assets.Root : AssetLibrary.FindDefaultRoot();
            var path = Path.Combine(root, "fonts", fileName);
            if (!File.Exists(path)) path = Path.Combine(AssetLibrary.FindDefaultRoot(), "fonts", fileName);
            if (!File.Exists(path)) throw new FileNotFoundException($"Font file '{fileName}' is not in {Path.Combine(root, "fonts")}.", path);
            font = FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(fileName));
            s_byFile[fileName] = font;
            return font;
        }
    }

    /// <summary>Whether a font file is in assets/fonts.</summary>
    public static bool Exists(string fileName)
    {
        var root = EngineRuntime.HasCurrent && EngineRuntime.Current.Assets is { } assets ? assets.Root : AssetLibrary.FindDefaultRoot();
        return File.Exists(Path.Combine(root, "fonts", fileName)) || File.Exists(Path.Combine(AssetLibrary.FindDefaultRoot(), "fonts", fileName));
    }

    /// <summary>Reads a font from TrueType bytes; throws <see cref="InvalidDataException"/> when they are not a font.</summary>
    public static Font FromBytes(byte[] data, string name) => new(name, data ?? throw new ArgumentNullException(nameof(data)));

    /// <summary>Scale from font units to pixels for an em size in pixels.</summary>
    public float ScaleForSize(float pixelSize) => pixelSize / UnitsPerEm;

    /// <summary>Whether the font has a glyph for the code point.</summary>
    public bool HasGlyph(int codepoint) => Metrics(codepoint).Glyph != 0;

    /// <summary>Horizontal advance in font units.</summary>
    public int Advance(int codepoint) => Metrics(codepoint).Advance;

    /// <summary>Kerning between two code points, in font units.</summary>
    public int Kerning(int first, int second)
    {
        lock (_lock) return StbTrueType.stbtt_GetCodepointKernAdvance(_info, first, second);
    }

    /// <summary>Renders a glyph's coverage (rows top-down); offsets are from the pen on the baseline, y down.</summary>
    internal unsafe byte[] Rasterize(int codepoint, float scale, out int width, out int height, out int xOffset, out int yOffset)
    {
        lock (_lock)
        {
            int x0, y0, x1, y1;
            StbTrueType.stbtt_GetCodepointBitmapBox(_info, codepoint, scale, scale, &x0, &y0, &x1, &y1);
            width = Math.Max(0, x1 - x0);
            height = Math.Max(0, y1 - y0);
            xOffset = x0;
            yOffset = y0;
            var pixels = new byte[width * height];
            if (width == 0 || height == 0) return pixels;
            fixed (byte* p = pixels) StbTrueType.stbtt_MakeCodepointBitmap(_info, p, width, height, width, scale, scale, codepoint);
            return pixels;
        }
    }

    private (int Advance, int Glyph) Metrics(int codepoint)
    {
        lock (_lock)
        {
            if (_metrics.TryGetValue(codepoint, out var m)) return m;
            unsafe
            {
                int advance, bearing;
                StbTrueType.stbtt_GetCodepointHMetrics(_info, codepoint, &advance, &bearing);
                m = (advance, StbTrueType.stbtt_FindGlyphIndex(_info, codepoint));
            }
            _metrics[codepoint] = m;
            return m;
        }
    }

    private static int ReadUnitsPerEm(byte[] data)
    {
        // The 'head' table holds unitsPerEm at offset 18; the table directory starts at 12.
        var tables = (data[4] << 8) | data[5];
        for (var i = 0; i < tables; i++)
        {
            var entry = 12 + i * 16;
            if (entry + 16 > data.Length) break;
            if (data[entry] == 'h' && data[entry + 1] == 'e' && data[entry + 2] == 'a' && data[entry + 3] == 'd')
            {
                var offset = (data[entry + 8] << 24) | (data[entry + 9] << 16) | (data[entry + 10] << 8) | data[entry + 11];
                if (offset + 20 <= data.Length) return Math.Max(16, (data[offset + 18] << 8) | data[offset + 19]);
            }
        }
        return 2048;
    }

    public void Dispose() => _info.Dispose();

    public override string ToString() => Name;
}
