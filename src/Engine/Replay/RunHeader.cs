namespace Engine.Replay;

/// <summary>
/// How a recorded run started: the program's settings (scene, seed, bot ...), the screen, the
/// clock, every store entry, and a fingerprint of the build and its content.
/// </summary>
public sealed record RunHeader(
    IReadOnlyDictionary<string, string> Settings,
    int ScreenWidth,
    int ScreenHeight,
    float Dpi,
    DateTime StartUtc,
    IReadOnlyList<StoreChange> Store,
    string Build)
{
    /// <summary>A setting by name, or null when the run had none.</summary>
    public string? Setting(string name) => Settings.GetValueOrDefault(name);
}
