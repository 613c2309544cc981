namespace Nursery;

/// <summary>What the command line asked for.</summary>
public sealed record CommandLineOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public string? DataDirectory { get; init; }
    public bool Reset { get; init; }
    public bool Help { get; init; }
    public int? Seed { get; init; }
    public string? Screenshot { get; init; }
    public int? BenchFrames { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Autoplay { get; init; }
    public Uri? AnalyticsUrl { get; init; }
    public string? AnalyticsKey { get; init; }
    /// <summary>The quality preset asked for; null (or "auto") chooses from the driver.</summary>
    public Engine.Rendering.QualityLevel? Quality { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public int? From { get; init; }
}
