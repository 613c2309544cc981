/*
 * Turns presets and intensity/sharpness pairs into low and high motor strengths plus a duration,
 * then hands them to GamepadInput.Rumble, which clamps the strengths and returns early when no pad
 * is open. Sharpness shifts strength between motors: at intensity 1, sharpness 0 gives 1 and 0.5,
 * sharpness 1 gives 0.5 and 1.
 */
namespace Engine.Desktop;

/// <summary>Haptics as gamepad rumble; without a gamepad nothing happens.</summary>
public sealed class GamepadHaptics(GamepadInput gamepad) : IHapticsDevice
{
    /// <inheritdoc />
    public void PlayPreset(HapticPreset preset)
    {
        // Low motor strength, high motor strength, milliseconds; an unlisted preset gets the last
        // arm's short pulse instead of throwing.
        var (low, high, ms) = preset switch
        {
            HapticPreset.Selection => (0.1f, 0.3f, 25),
            HapticPreset.LightImpact => (0.2f, 0.4f, 40),
            HapticPreset.MediumImpact => (0.45f, 0.5f, 60),
            HapticPreset.HeavyImpact => (0.8f, 0.6f, 90),
            HapticPreset.RigidImpact => (0.3f, 0.9f, 40),
            HapticPreset.SoftImpact => (0.5f, 0.15f, 70),
            HapticPreset.Success => (0.35f, 0.6f, 120),
            HapticPreset.Warning => (0.6f, 0.4f, 150),
            HapticPreset.Failure => (0.9f, 0.3f, 200),
            _ => (0.3f, 0.3f, 50),
        };
        gamepad.Rumble(low, high, ms);
    }

    /// <inheritdoc />
    public void PlayEmphasis(float intensity, float sharpness)
        => gamepad.Rumble(intensity * (1f - sharpness * 0.5f), intensity * (0.5f + sharpness * 0.5f), 60);
}
