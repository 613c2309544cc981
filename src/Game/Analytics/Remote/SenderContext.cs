using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace KiruGames.Analytics;

/// <summary>
/// Where the game runs, sent beside every batch so reports can split by it: the platform of the build, the
/// operating system and its version, the machine kind and the player's locale. Nothing that names a person
/// or a machine (no user, host or hardware serial), and the same for every batch of a run.
/// </summary>
internal static class SenderContext
{
    /// <summary>The build's platform: this game is built for desktops.</summary>
    public const string Platform = "desktop";

    /// <summary>The operating system's family and version, for example "Linux 6.1.0".</summary>
    public static string Os { get; } = OsFamily() + " " + Version(Environment.OSVersion.Version);

    /// <summary>The machine kind and its processor architecture, for example "PC x64".</summary>
    public static string DeviceModel { get; } = (OperatingSystem.IsMacOS() ? "Mac " : "PC ") + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    /// <summary>The user interface locale, for example "en-US"; empty for the invariant culture.</summary>
    public static string Locale { get; } = CultureInfo.CurrentUICulture.Name;

    /// <summary>Writes the "context" object of a request body.</summary>
    public static void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject("context");
        json.WriteString("platform", Platform);
        json.WriteString("os", Os);
        json.WriteString("deviceModel", DeviceModel);
        json.WriteString("locale", Locale);
        json.WriteEndObject();
    }

    private static string Version(Version v) => string.Create(CultureInfo.InvariantCulture, $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}");

    private static string OsFamily() =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : RuntimeInformation.OSDescription.Split(' ')[0];
}
