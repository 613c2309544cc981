namespace Engine.Platform;

/// <summary>The haptics player: an enabled flag and effects, played only while enabled.</summary>
public static class Haptics
{
    /// <summary>Whether effects reach the device.</summary>
    public static bool Enabled
    {
        get => EngineRuntime.Current.Platform.HapticsEnabled;
        set => EngineRuntime.Current.Platform.HapticsEnabled = value;
    }

    /// <summary>Plays a preset effect, unless haptics are switched off.</summary>
    public static void PlayPreset(HapticPreset preset)
    {
        var runtime = EngineRuntime.Current;
        if (runtime.Platform.HapticsEnabled) runtime.Platform.HapticsDevice.PlayPreset(preset);
    }

    /// <summary>Plays a short emphasis (intensity and sharpness clamped to 0..1), unless haptics are switched off.</summary>
    public static void PlayEmphasis(float intensity, float sharpness)
    {
        var runtime = EngineRuntime.Current;
        if (runtime.Platform.HapticsEnabled) runtime.Platform.HapticsDevice.PlayEmphasis(Math.Clamp(intensity, 0f, 1f), Math.Clamp(sharpness, 0f, 1f));
    }
}
