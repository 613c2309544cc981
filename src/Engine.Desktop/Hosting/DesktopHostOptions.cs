namespace Engine.Desktop;

/// <summary>How the desktop host starts.</summary>
public sealed record DesktopHostOptions
{
    public EngineHostOptions Engine { get; init; } = new() { Headless = false };

    public WindowOptions Window { get; init; } = new();

    /// <summary>Steps every frame by this time instead of the measured one (screenshots, benchmarks).</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Plays sound through the default audio device (off: the run stays silent).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Opens the window at the size and place it had when the last run ended, and remembers them at the end.</summary>
    public bool RememberPlacement { get; init; }

    /// <summary>The quality preset to start on; null chooses from the driver (software renderers start on the settings file's software preset).</summary>
    public QualityLevel? Quality { get; init; }
}
