namespace Game.UI;

/// <summary>
/// The player's settings, kept in the preference store: master, music and effects volume, haptics
/// and full screen. Applied at start and at every change; the pause menu edits them.
/// </summary>
public sealed class GameSettings : Singleton<GameSettings>
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string FullScreenKey = "IsFullScreen";
    public const string QualityKey = "QualityPreset";

    [Authored] private float _defaultMasterVolume = 0.8f;
    [Authored] private float _defaultMusicVolume = 0.9f;
    [Authored] private float _defaultEffectsVolume = 1f;

    public float MasterVolume => Volume(MasterVolumeKey, _defaultMasterVolume);

    public float MusicVolume => Volume(MusicVolumeKey, _defaultMusicVolume);

    public float EffectsVolume => Volume(EffectsVolumeKey, _defaultEffectsVolume);

    public bool HapticsOn => PreferenceStore.GetInt(VibrationManager.IsVibrationOn, 1) == 1;

    public bool FullScreen => PreferenceStore.GetInt(FullScreenKey, 0) == 1;

    /// <summary>The quality preset in use.</summary>
    public QualityLevel Quality => QualitySettings.Current.Level;

    protected override void Awake()
    {
        base.Awake();
        ApplyVolumes();
        // Only a stored choice moves the window; a first run keeps the window it was opened with.
        if (PreferenceStore.HasKey(FullScreenKey)) Screen.FullScreen = FullScreen;
        // A preset the player chose wins over the driver's choice, but not over --quality.
        var quality = QualitySettings.Current;
        if (quality.ChosenAutomatically && QualityPresetTable.TryParseLevel(PreferenceStore.GetString(QualityKey, ""), out var stored))
            quality.Set(stored, automatic: true);
    }

    protected override void Update()
    {
        // F11 switches the window too; remember what the player ended up with.
        if (Screen.FullScreen != FullScreen) Store(FullScreenKey, Screen.FullScreen);
    }

    public void SetMasterVolume(float value) => SetVolume(MasterVolumeKey, value);

    public void SetMusicVolume(float value) => SetVolume(MusicVolumeKey, value);

    public void SetEffectsVolume(float value) => SetVolume(EffectsVolumeKey, value);

    public void SetHaptics(bool on)
    {
        if (UIController.Instance is { } ui) ui.SetHapticState(on);
        else VibrationManager.OnHapticStateChanged(on);
        PreferenceStore.Save();
    }

    /// <summary>Switches to a quality preset and keeps it for the next runs.</summary>
    public void SetQuality(QualityLevel level)
    {
        QualitySettings.Current.Set(level);
        PreferenceStore.SetString(QualityKey, QualityPresetTable.Name(level));
        PreferenceStore.Save();
    }

    public void SetFullScreen(bool on)
    {
        Screen.FullScreen = on;
        Store(FullScreenKey, on);
    }

    private void SetVolume(string key, float value)
    {
        PreferenceStore.SetFloat(key, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f);
        PreferenceStore.Save();
        ApplyVolumes();
    }

    private static void Store(string key, bool on)
    {
        PreferenceStore.SetInt(key, on ? 1 : 0);
        PreferenceStore.Save();
    }

    private void ApplyVolumes()
    {
        var mixer = AudioSystem.Current.Mixer;
        mixer.MasterVolume = MasterVolume;
        mixer.MusicVolume = MusicVolume;
        mixer.EffectsVolume = EffectsVolume;
    }

    private static float Volume(string key, float fallback)
    {
        var value = PreferenceStore.GetFloat(key, fallback);
        return float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback;
    }
}
