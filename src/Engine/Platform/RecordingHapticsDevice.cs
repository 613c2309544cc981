namespace Engine.Platform;

/// <summary>A haptics device that only remembers what it was asked to play; used headless and in tests.</summary>
public sealed class RecordingHapticsDevice : IHapticsDevice
{
    public List<string> Played { get; } = new();

    /// <inheritdoc />
    public void PlayPreset(HapticPreset preset) => Played.Add(preset.ToString());

    /// <inheritdoc />
    public void PlayEmphasis(float intensity, float sharpness)
        => Played.Add(FormattableString.Invariant($"Emphasis({intensity:0.##}, {sharpness:0.##})"));
}
