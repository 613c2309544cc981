/*
 * Checks how quality presets are read from JSON, what happens when the file is missing or wrong,
 * and how switching presets at run time behaves. Parse is strict and throws a FormatException that
 * names the faulty setting, while Load turns the same failure into a warning and the built-in
 * table. QualitySettings holds one table and the current level, raises Changed when the level
 * changes, and uses the table's two starting levels for its automatic choice.
 */
namespace Engine.Tests.Rendering;

public sealed class QualitySettingsTests
{
    /// <summary>
    /// Besides the values, this text relies on the reader accepting comments and trailing commas.
    /// It leaves some keys out of each preset on purpose, so the defaults are tested as well.
    /// </summary>
    private const string Valid = """
        // comments are allowed
        {
          "software": "medium",
          "gpu": "high",
          "presets": {
            "low":    { "multisampling": 1, "lighting": "vertex", "meshDetail": "low", "shadows": "none", "shadowMapSize": 512, "grassDensity": 0.25, "grassSegments": 1 },
            "medium": { "multisampling": 2, "shadows": "hard", "shadowMapSize": 1024, "grassDensity": 0.5, "grassShadows": "off" },
            "high":   { "multisampling": 8, "shadows": "soft", "shadowMapSize": 4096, "grassDensity": 1 },
          }
        }
        """;

    /// <summary>
    /// Whole presets are compared, so a key missing from the JSON must come out as it does in a new
    /// QualityPreset. Medium, for instance, gives no "lighting", "meshDetail" or "grassSegments".
    /// </summary>
    [Fact]
    public void The_settings_file_gives_each_preset_its_values_and_the_starting_levels()
    {
        var table = QualityPresetTable.Parse(Valid);
        Assert.Equal(new QualityPreset { Level = QualityLevel.Low, Multisampling = 1, VertexLighting = true, LowDetailMeshes = true, Shadows = LightShadows.None, ShadowMapSize = 512, GrassDensity = 0.25f, GrassSegments = 1 }, table[QualityLevel.Low]);
        Assert.Equal(new QualityPreset { Level = QualityLevel.Medium, Multisampling = 2, Shadows = LightShadows.Hard, ShadowMapSize = 1024, GrassDensity = 0.5f, GrassShadows = false }, table[QualityLevel.Medium]);
        // The high preset does not mention grass shadows, so they are on by default.
        Assert.True(table[QualityLevel.High].GrassShadows);
        Assert.Equal(8, table[QualityLevel.High].Multisampling);
        Assert.Equal(QualityLevel.Medium, table.SoftwareLevel);
        Assert.Equal(QualityLevel.High, table.GpuLevel);
    }

    [Fact]
    public void The_shipped_settings_file_reads_and_goes_from_cheap_to_full()
    {
        var table = QualityPresetTable.Load(AssetLibrary.FindDefaultRoot());
        // Load returns the Default instance when it cannot use a file, so a different instance
        // proves that the shipped file was found and parsed.
        Assert.NotSame(QualityPresetTable.Default, table);
        var low = table[QualityLevel.Low];
        var high = table[QualityLevel.High];
        // Neighbouring presets may share a multisampling value, but the grass settings below must
        // differ between low and high.
        Assert.True(low.Multisampling <= table[QualityLevel.Medium].Multisampling && table[QualityLevel.Medium].Multisampling <= high.Multisampling);
        Assert.True(low.GrassDensity < high.GrassDensity);
        Assert.True(low.GrassSegments < high.GrassSegments);
        Assert.Equal(LightShadows.Soft, high.Shadows);
        Assert.False(high.VertexLighting);
        Assert.False(high.LowDetailMeshes);
        Assert.Equal(QualityLevel.High, table.GpuLevel);
    }

    /// <summary>
    /// Each row breaks one thing and keeps the rest valid; an empty object is an acceptable preset,
    /// so {} fills the others. The expected text is matched as a part of the message. A number in
    /// quotes, "4", is refused and not converted, and so is true where "on" or "off" is wanted.
    /// </summary>
    [Theory]
    [InlineData("[]", "the file must hold one object")]
    [InlineData("{}", "'presets' must be an object")]
    [InlineData("""{ "presets": { "low": {}, "medium": {} } }""", "preset 'high' is missing")]
    [InlineData("""{ "presets": { "low": { "multisampling": 3 }, "medium": {}, "high": {} } }""", "preset 'low': 'multisampling' must be 1, 2, 4 or 8, not 3")]
    [InlineData("""{ "presets": { "low": { "shadows": "blurry" }, "medium": {}, "high": {} } }""", "preset 'low': 'shadows' must be")]
    [InlineData("""{ "presets": { "low": {}, "medium": { "shadowMapSize": 1000 }, "high": {} } }""", "preset 'medium': 'shadowMapSize' must be a power of two from 256 to 8192, not 1000")]
    [InlineData("""{ "presets": { "low": {}, "medium": {}, "high": { "grassDensity": 1.5 } } }""", "preset 'high': 'grassDensity' must be a number from 0 to 1")]
    [InlineData("""{ "presets": { "low": { "grassSegments": 0 }, "medium": {}, "high": {} } }""", "preset 'low': 'grassSegments' must be 1, 2, 3 or 4, not 0")]
    [InlineData("""{ "presets": { "low": {}, "medium": {}, "high": { "multisampling": "4" } } }""", "preset 'high': 'multisampling' must be a whole number")]
    [InlineData("""{ "presets": { "low": {}, "medium": { "grassShadows": true }, "high": {} } }""", "preset 'medium': 'grassShadows' must be \"on\" or \"off\"")]
    [InlineData("""{ "presets": { "low": { "lighting": "flat" }, "medium": {}, "high": {} } }""", "preset 'low': 'lighting' must be \"vertex\" or \"pixel\"")]
    [InlineData("""{ "presets": { "low": {}, "medium": { "meshDetail": 2 }, "high": {} } }""", "preset 'medium': 'meshDetail' must be \"low\" or \"full\"")]
    [InlineData("""{ "software": "fast", "presets": { "low": {}, "medium": {}, "high": {} } }""", "'software' must be \"low\", \"medium\" or \"high\"")]
    public void A_bad_settings_file_names_what_is_wrong(string json, string message)
    {
        var error = Assert.Throws<FormatException>(() => QualityPresetTable.Parse(json));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void An_unreadable_file_falls_back_to_the_built_in_presets_with_a_warning_and_a_missing_one_quietly()
    {
        // The random part keeps parallel or repeated runs from sharing a folder, which the cleanup
        // deletes whole.
        var root = Path.Combine(Path.GetTempPath(), "nursery-quality-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "settings"));
            using var capture = Log.Capture();
            // The folder exists but holds no settings file, so Load gives the defaults and logs
            // nothing.
            Assert.Same(QualityPresetTable.Default, QualityPresetTable.Load(root));
            Assert.Empty(capture.Entries);
            // This is valid JSON with the wrong type for "presets", so the fallback is tested on a
            // parse error and not on a failed read.
            File.WriteAllText(Path.Combine(root, QualityPresetTable.FileName), "{ \"presets\": 3 }");
            Assert.Same(QualityPresetTable.Default, QualityPresetTable.Load(root));
            // The same capture covers both loads, so a single entry means that the missing file
            // added none.
            var warning = Assert.Single(capture.Entries);
            Assert.Contains("'presets' must be an object", warning.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Setting Low a second time does not raise Changed, but it does count as a choice by hand and
    /// clears ChosenAutomatically. The event list therefore has two entries for three calls.
    /// </summary>
    [Fact]
    public void Switching_presets_raises_changed_once_and_grass_density_follows()
    {
        using var host = TestEngine.Start();
        var quality = host.Runtime.GetSubsystem<QualitySettings>();
        quality.Table = QualityPresetTable.Parse(Valid);
        var seen = new List<QualityLevel>();
        quality.Changed += p => seen.Add(p.Level);
        quality.Set(QualityLevel.Low, automatic: true);
        quality.Set(QualityLevel.Low);
        Assert.Equal(0.25f, quality.GrassDensity);
        Assert.False(quality.ChosenAutomatically);
        quality.Set(QualityLevel.Medium);
        Assert.Equal([QualityLevel.Low, QualityLevel.Medium], seen);
        // The preset limits what a light asks for and does not add to it: soft becomes hard under
        // Medium, while a light without shadows stays without.
        Assert.Equal(LightShadows.Hard, quality.Preset.ShadowsFor(LightShadows.Soft));
        Assert.Equal(LightShadows.None, quality.Preset.ShadowsFor(LightShadows.None));
        // The automatic level comes from the table's "software" and "gpu" entries, not from the
        // level now set.
        Assert.Equal(QualityLevel.Medium, quality.AutomaticLevel(softwareRenderer: true));
        Assert.Equal(QualityLevel.High, quality.AutomaticLevel(softwareRenderer: false));
        // A cast can produce an undefined level, so Set has to refuse it instead of looking it up.
        Assert.Throws<ArgumentOutOfRangeException>(() => quality.Set((QualityLevel)7));
    }

    /// <summary>
    /// "1" is the case to watch: Enum.TryParse would accept it as a number, but this reader takes
    /// names alone. When reading fails, the out value is Low, for null and empty text too.
    /// </summary>
    [Theory]
    [InlineData("low", true, QualityLevel.Low)]
    [InlineData("MEDIUM", true, QualityLevel.Medium)]
    [InlineData("High", true, QualityLevel.High)]
    [InlineData("1", false, QualityLevel.Low)]
    [InlineData("", false, QualityLevel.Low)]
    [InlineData(null, false, QualityLevel.Low)]
    public void Level_names_read_in_any_case_and_numbers_do_not(string? text, bool ok, QualityLevel expected)
    {
        Assert.Equal(ok, QualityPresetTable.TryParseLevel(text, out var level));
        Assert.Equal(expected, level);
    }
}
