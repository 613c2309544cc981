using System.Security.Cryptography;
using Engine;

namespace Nursery;

/// <summary>What a recording keeps of the command line, and the fingerprint of the build it was made with.</summary>
public static class RunRecordingSettings
{
    public const string Scene = "scene";
    public const string Seed = "seed";
    public const string Autoplay = "autoplay";
    public const string Quality = "quality";
    public const string QualityChosen = "qualityChosen";
    public const string Window = "window";

    /// <summary>The settings a replay needs to start the run the same way.</summary>
    public static Dictionary<string, string> From(CommandLineOptions options, string scene)
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal) { [Scene] = scene, [Autoplay] = options.Autoplay ? "1" : "0" };
        if (options.Seed is { } seed) settings[Seed] = seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return settings;
    }

    /// <summary>The command line a recording's settings stand for.</summary>
    public static CommandLineOptions ToOptions(RunHeader header) => new()
    {
        Scene = header.Setting(Scene),
        Seed = header.Setting(Seed) is { } seed && int.TryParse(seed, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : null,
        Autoplay = header.Setting(Autoplay) == "1",
    };

    /// <summary>
    /// A short fingerprint of the code (the game's, framework's and engine's module ids, which a
    /// deterministic build keeps for the same source) and of every scene and template file.
    /// </summary>
    public static string Fingerprint(string assetsRoot)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var assembly in new[] { typeof(EngineRuntime).Assembly, typeof(KiruGames.FrameworkModule).Assembly, typeof(GameModule).Assembly })
            hash.AppendData(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        foreach (var folder in new[] { "scenes", "templates" })
        {
            var dir = Path.Combine(assetsRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
            {
                hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetFileName(file)));
                hash.AppendData(File.ReadAllBytes(file));
            }
        }
        return Convert.ToHexString(hash.GetHashAndReset())[..16].ToLowerInvariant();
    }

    /// <summary>
    /// What the run's host decided before the first frame and the game reads: the quality preset (the
    /// grass's density follows it) and whether it was chosen from the driver, and whether a window
    /// shows the run (a window's focus loss opens the pause menu).
    /// </summary>
    public static void AddHost(Dictionary<string, string> settings, EngineHost host)
    {
        var quality = host.Runtime.GetSubsystem<QualitySettings>();
        settings[Quality] = QualityPresetTable.Name(quality.Level);
        settings[QualityChosen] = quality.ChosenAutomatically ? "1" : "0";
        settings[Window] = host.Runtime.IsHeadless ? "0" : "1";
    }

    /// <summary>Sets a replay's quality preset as the recorded run had it (older recordings keep the replay's own).</summary>
    public static void ApplyQuality(RunHeader header, QualitySettings quality)
    {
        if (header.Setting(Quality) is { } name && QualityPresetTable.TryParseLevel(name, out var level))
            quality.Set(level, automatic: header.Setting(QualityChosen) == "1");
    }

    /// <summary>Whether the recorded run had a window; null for recordings that do not say.</summary>
    public static bool? HadWindow(RunHeader header) => header.Setting(Window) switch
    {
        "1" => true,
        "0" => false,
        _ => null,
    };

    /// <summary>Starts recording a run that has not yet loaded its scene; the file's problems are command-line errors.</summary>
    public static RunRecorder? StartRecording(CommandLineOptions options, EngineHost host, string scene)
    {
        if (options.Record is not { } path) return null;
        try
        {
            var settings = From(options, scene);
            AddHost(settings, host);
            return new RunRecorder(path, host.Runtime, settings, Fingerprint(host.Assets.Root));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"option '--record' cannot write '{path}' ({ex.Message.TrimEnd('.')})");
        }
    }
}
