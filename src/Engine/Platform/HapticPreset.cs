/*
 * Names the preset haptic effects; RecordingHapticsDevice records these member names as text.
 */
namespace Engine.Platform;

/// <summary>Ready-made haptic effects.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
