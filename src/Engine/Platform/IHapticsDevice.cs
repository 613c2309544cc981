namespace Engine.Platform;

/// <summary>What plays haptic effects on this machine (a gamepad's rumble, or nothing).</summary>
public interface IHapticsDevice
{
    /// <summary>Plays one of the preset effects.</summary>
    void PlayPreset(HapticPreset preset);

    /// <summary>A short emphasis; intensity and sharpness in 0..1.</summary>
    void PlayEmphasis(float intensity, float sharpness);
}
