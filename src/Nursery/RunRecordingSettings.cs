using System.Security.Cryptography;
using Engine;

namespace Nursery;

/// <summary>What a recording keeps of the command line, and the fingerprint of the build it was made with.</summary>
public static class RunRecordingSettings
{
    public const string Scene = "scene";
    public const string Seed = "seed";
    public const string Autoplay = "autoplay";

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

    /// <summary>Starts recording a run that has not yet loaded its scene; the file's problems are command-line errors.</summary>
    public static RunRecorder? StartRecording(CommandLineOptions options, EngineHost host, string scene)
    {
        if (options.Record is not { } path) return null;
        try
        {
            return new RunRecorder(path, host.Runtime, From(options, scene), Fingerprint(host.Assets.Root));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"option '--record' cannot write '{path}' ({ex.Message.TrimEnd('.')})");
        }
    }
}
