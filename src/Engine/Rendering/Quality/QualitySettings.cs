namespace Engine.Rendering;

/// <summary>
/// The quality preset of the run and the presets to choose from (read from the settings file).
/// The renderer follows <see cref="Preset"/> every frame; other systems (grass) read it too and may
/// listen to <see cref="Changed"/>.
/// </summary>
public sealed class QualitySettings : EngineSubsystem
{
    private QualityPresetTable _table = QualityPresetTable.Default;

    /// <summary>The quality settings of the current run.</summary>
    public static QualitySettings Current => EngineRuntime.Current.GetSubsystem<QualitySettings>();

    /// <summary>The presets to choose from.</summary>
    public QualityPresetTable Table
    {
        get => _table;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _table = value;
            Preset = value[Level];
        }
    }

    /// <summary>The preset in use.</summary>
    public QualityLevel Level { get; private set; } = QualityLevel.High;

    /// <summary>What the preset in use turns on.</summary>
    public QualityPreset Preset { get; private set; } = QualityPresetTable.Default[QualityLevel.High];

    /// <summary>Share of the grass blades to draw under the preset in use, 0 to 1.</summary>
    public float GrassDensity => Preset.GrassDensity;

    /// <summary>Most segments per grass blade under the preset in use, 1 to 4.</summary>
    public int GrassSegments => Preset.GrassSegments;

    /// <summary>Whether grass fields may cast shadows under the preset in use.</summary>
    public bool GrassShadows => Preset.GrassShadows;

    /// <summary>Whether the level was chosen from the driver rather than asked for.</summary>
    public bool ChosenAutomatically { get; private set; }

    /// <summary>Raised after the preset changed.</summary>
    public event Action<QualityPreset>? Changed;

    /// <summary>Switches to the preset of <paramref name="level"/>.</summary>
    public void Set(QualityLevel level, bool automatic = false)
    {
        if (!Enum.IsDefined(level)) throw new ArgumentOutOfRangeException(nameof(level), level, "not a quality level");
        ChosenAutomatically = automatic;
        if (level == Level && Preset == _table[level]) return;
        Level = level;
        Preset = _table[level];
        Changed?.Invoke(Preset);
    }

    /// <summary>The level a driver starts on: software renderers on the table's software level, GPUs on its GPU level.</summary>
    public QualityLevel AutomaticLevel(bool softwareRenderer) => softwareRenderer ? _table.SoftwareLevel : _table.GpuLevel;
}
