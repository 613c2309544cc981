namespace Engine.Hosting;

/// <summary>How a headless host is set up.</summary>
public sealed class EngineHostOptions
{
    /// <summary>The player's data folder; a store file is opened there unless <see cref="InMemoryStore"/> is set.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Keeps the preference store in memory only (for tests that need no file).</summary>
    public bool InMemoryStore { get; init; }

    /// <summary>The assets folder with scenes and templates; found next to the program or above it when not given.</summary>
    public string? AssetsDirectory { get; init; }

    public int? Seed { get; init; }

    /// <summary>The product's name: the window's title, screenshot names and the temporary data folder's prefix.</summary>
    public string ProductName { get; init; } = "Game";

    /// <summary>The run's source of "now"; the system clock when not given.</summary>
    public IClock? Clock { get; init; }

    /// <summary>The log file's name in the data folder; the product's name in lower case by default.</summary>
    public string? LogFileName { get; init; }

    /// <summary>
    /// The modules whose components and scene passes the host's scenes use, registered in this
    /// order after the engine's own (for the game: <c>GameModule.Register</c>).
    /// </summary>
    public IReadOnlyList<Action<ComponentRegistry>> Modules { get; init; } = [];

    /// <summary>Frame time used by <see cref="EngineHost.Step(int)"/>.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Whether warnings and errors are echoed to the error console.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Whether a log file is written in the data folder.</summary>
    public bool LogToFile { get; init; }

    public bool Headless { get; init; } = true;

    /// <summary>Screen size in pixels; a portrait phone by default.</summary>
    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Records the run into this file from the start (see <see cref="RunRecorder"/>); null records nothing.</summary>
    public string? RecordTo { get; init; }
}
