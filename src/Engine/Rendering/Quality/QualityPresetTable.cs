using System.Text.Json;

namespace Engine.Rendering;

/// <summary>
/// The three quality presets and where a driver starts, as the settings file
/// (assets/settings/quality.json) writes them.
/// </summary>
public sealed class QualityPresetTable
{
    /// <summary>The settings file's path under the assets folder.</summary>
    public const string FileName = "settings/quality.json";

    private readonly QualityPreset[] _presets;

    /// <summary>A table of one preset per level (in any order) and the two starting levels.</summary>
    public QualityPresetTable(IEnumerable<QualityPreset> presets, QualityLevel softwareLevel, QualityLevel gpuLevel)
    {
        _presets = new QualityPreset[Enum.GetValues<QualityLevel>().Length];
        foreach (var p in presets) _presets[(int)p.Level] = p;
        for (var i = 0; i < _presets.Length; i++)
            if (_presets[i] is null) throw new ArgumentException($"no preset for quality '{Name((QualityLevel)i)}'", nameof(presets));
        SoftwareLevel = softwareLevel;
        GpuLevel = gpuLevel;
    }

    /// <summary>The built-in presets, used when the settings file is missing or unreadable.</summary>
    public static QualityPresetTable Default { get; } = new(
    [
        new QualityPreset { Level = QualityLevel.Low, Multisampling = 1, VertexLighting = true, LowDetailMeshes = true, Shadows = LightShadows.None, ShadowMapSize = 1024, GrassDensity = 0.35f, GrassSegments = 1 },
        new QualityPreset { Level = QualityLevel.Medium, Multisampling = 1, Shadows = LightShadows.Hard, ShadowMapSize = 1024, GrassDensity = 0.6f, GrassSegments = 2 },
        new QualityPreset { Level = QualityLevel.High, Multisampling = 4, Shadows = LightShadows.Soft, ShadowMapSize = 2048, GrassDensity = 1f },
    ], QualityLevel.Low, QualityLevel.High);

    /// <summary>The preset of a level.</summary>
    public QualityPreset this[QualityLevel level] => _presets[(int)level];

    /// <summary>Where software renderers start: the preset that holds 60 frames a second without a GPU.</summary>
    public QualityLevel SoftwareLevel { get; }

    /// <summary>Where a GPU starts.</summary>
    public QualityLevel GpuLevel { get; }

    /// <summary>The name of a level as files and the command line write it ("low", "medium", "high").</summary>
    public static string Name(QualityLevel level) => level switch
    {
        QualityLevel.Low => "low",
        QualityLevel.Medium => "medium",
        QualityLevel.High => "high",
        _ => level.ToString(),
    };

    /// <summary>Reads a level name ("low", "medium", "high", any case).</summary>
    public static bool TryParseLevel(string? text, out QualityLevel level)
    {
        foreach (var l in Enum.GetValues<QualityLevel>())
        {
            if (!string.Equals(text, Name(l), StringComparison.OrdinalIgnoreCase)) continue;
            level = l;
            return true;
        }
        level = default;
        return false;
    }

    /// <summary>
    /// Reads the table from the assets folder. A missing file gives the built-in presets; an unreadable
    /// one does too, with a warning naming what is wrong.
    /// </summary>
    public static QualityPresetTable Load(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, FileName);
        if (!File.Exists(path)) return Default;
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is FormatException or JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Quality settings '{path}' could not be read ({ex.Message}); using the built-in presets.");
            return Default;
        }
    }

    /// <summary>Parses the settings file's text; a <see cref="FormatException"/> names the first thing wrong.</summary>
    public static QualityPresetTable Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file must hold one object");
        if (!root.TryGetProperty("presets", out var presets) || presets.ValueKind != JsonValueKind.Object)
            throw new FormatException("'presets' must be an object with 'low', 'medium' and 'high'");
        var list = new List<QualityPreset>();
        foreach (var level in Enum.GetValues<QualityLevel>())
        {
            if (!presets.TryGetProperty(Name(level), out var p) || p.ValueKind != JsonValueKind.Object)
                throw new FormatException($"preset '{Name(level)}' is missing");
            list.Add(ParsePreset(level, p));
        }
        return new QualityPresetTable(list, StartLevel(root, "software", QualityLevel.Low), StartLevel(root, "gpu", QualityLevel.High));
    }

    private static QualityLevel StartLevel(JsonElement root, string key, QualityLevel fallback)
    {
        if (!root.TryGetProperty(key, out var value)) return fallback;
        return value.ValueKind == JsonValueKind.String && TryParseLevel(value.GetString(), out var level)
            ? level
            : throw new FormatException($"'{key}' must be \"low\", \"medium\" or \"high\"");
    }

    private static QualityPreset ParsePreset(QualityLevel level, JsonElement p)
    {
        var name = Name(level);
        var samples = Int(p, name, "multisampling", 1);
        if (samples is not (1 or 2 or 4 or 8)) throw new FormatException($"preset '{name}': 'multisampling' must be 1, 2, 4 or 8, not {samples}");
        var shadows = Choice(p, name, "shadows", LightShadows.Soft, ("none", LightShadows.None), ("hard", LightShadows.Hard), ("soft", LightShadows.Soft));
        var vertexLighting = Choice(p, name, "lighting", false, ("vertex", true), ("pixel", false));
        var lowDetail = Choice(p, name, "meshDetail", false, ("low", true), ("full", false));
        var size = Int(p, name, "shadowMapSize", 2048);
        if (size < 256 || size > 8192 || (size & (size - 1)) != 0)
            throw new FormatException($"preset '{name}': 'shadowMapSize' must be a power of two from 256 to 8192, not {size}");
        var density = 1f;
        if (p.TryGetProperty("grassDensity", out var g))
        {
            if (g.ValueKind != JsonValueKind.Number || !g.TryGetSingle(out density) || !(density >= 0f && density <= 1f))
                throw new FormatException($"preset '{name}': 'grassDensity' must be a number from 0 to 1");
        }
        var segments = Int(p, name, "grassSegments", 4);
        if (segments is < 1 or > 4) throw new FormatException($"preset '{name}': 'grassSegments' must be 1, 2, 3 or 4, not {segments}");
        var grassShadows = Choice(p, name, "grassShadows", true, ("on", true), ("off", false));
        return new QualityPreset
        {
            Level = level, Multisampling = samples, VertexLighting = vertexLighting, LowDetailMeshes = lowDetail, Shadows = shadows,
            ShadowMapSize = size, GrassDensity = density, GrassSegments = segments, GrassShadows = grassShadows,
        };
    }

    /// <summary>One of a few named values (any case), <paramref name="fallback"/> when the key is absent.</summary>
    private static T Choice<T>(JsonElement p, string preset, string key, T fallback, params (string Name, T Value)[] options)
    {
        if (!p.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String)
            foreach (var (optionName, value) in options)
                if (string.Equals(v.GetString(), optionName, StringComparison.OrdinalIgnoreCase)) return value;
        var names = string.Join(", ", options[..^1].Select(o => $"\"{o.Name}\""));
        throw new FormatException($"preset '{preset}': '{key}' must be {(options.Length > 2 ? names + "," : names)} or \"{options[^1].Name}\"");
    }

    private static int Int(JsonElement p, string preset, string key, int fallback)
    {
        if (!p.TryGetProperty(key, out var v)) return fallback;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw new FormatException($"preset '{preset}': '{key}' must be a whole number");
    }
}
