namespace Game.UI;

/// <summary>The single gate to the haptics player: stores the player's choice and plays at most one effect per frame.</summary>
public sealed class VibrationManager : Behaviour
{
    public const string IsVibrationOn = "IsVibrationOn";

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    // One buzz a frame, counted per run.
    private static readonly RunLocal<bool> s_isHapticPlayedOnThisFrame = new();

    /// <summary>Stores the choice and switches the haptics player.</summary>
    public static void OnHapticStateChanged(bool isOn)
    {
        PreferenceStore.SetInt(IsVibrationOn, isOn ? 1 : 0);
        Haptics.Enabled = isOn;
    }

    public static void Init(bool isOn) => Haptics.Enabled = isOn;

    public static void Haptic(HapticPreset type)
    {
        if (s_isHapticPlayedOnThisFrame.Value) return;
        s_isHapticPlayedOnThisFrame.Value = true;
        Haptics.PlayPreset(type);
    }

    public static void TransientHaptic(float intensity, float sharpness)
    {
        if (s_isHapticPlayedOnThisFrame.Value) return;
        s_isHapticPlayedOnThisFrame.Value = true;
        Haptics.PlayEmphasis(intensity, sharpness);
    }

    protected override void OnEnable()
    {
        // A flag left over from an earlier run must not swallow this run's first effect.
        s_isHapticPlayedOnThisFrame.Value = false;
        StartRoutine(ClearAfterEveryFrame());
    }

    // Cleared once the whole frame is over, so an effect asked for late in a frame (after the
    // others' late updates) does not block the first request of the next one.
    private static IEnumerator<object?> ClearAfterEveryFrame()
    {
        while (true)
        {
            yield return EndOfFrame;
            s_isHapticPlayedOnThisFrame.Value = false;
        }
    }
}
