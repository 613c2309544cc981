namespace Engine.Core;

/// <summary>How a run is set up: its data folder, store, seed and whether a window is drawn.</summary>
public sealed class EngineRuntimeOptions
{
    public string? DataDirectory { get; init; }

    /// <summary>The store to use; an in-memory one when not given.</summary>
    public PreferenceDatabase? Preferences { get; init; }

    /// <summary>Seed of the shared random source; taken from the clock when not given.</summary>
    public int? Seed { get; init; }

    public bool Headless { get; init; } = true;

    /// <summary>The product's name; the temporary data folder of a run without one is named after it.</summary>
    public string ProductName { get; init; } = "Game";

    /// <summary>The run's source of "now"; the system clock when not given.</summary>
    public IClock? Clock { get; init; }

    /// <summary>The run's log state; a fresh one echoing as the log does now when not given.</summary>
    public LogState? Log { get; init; }
}
