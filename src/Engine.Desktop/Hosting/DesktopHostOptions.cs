namespace Engine.Desktop;

/// <summary>How the desktop host starts.</summary>
public sealed record DesktopHostOptions
{
    public EngineHostOptions Engine { get; init; } = new() { Headless = false };

    public WindowOptions Window { get; init; } = new();

    /// <summary>Steps every frame by this time instead of the measured one (screenshots, benchmarks).</summary>
    public float? FixedFrameTime { get; init; }
}
