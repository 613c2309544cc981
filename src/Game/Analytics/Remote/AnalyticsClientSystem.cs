namespace KiruGames.Analytics;

/// <summary>
/// Holds the run's analytics client: made on first use with the settings the host gave (or the
/// data folder's settings file), woken at the end of every frame, closed when the run ends.
/// </summary>
public sealed class AnalyticsClientSystem : EngineSubsystem
{
    private RemoteAnalyticsClient? _client;

    /// <summary>Settings the host chose; when null the data folder's settings file (or none) applies.</summary>
    public AnalyticsClientSettings? Settings { get; set; }

    /// <summary>The client, made on first use.</summary>
    public RemoteAnalyticsClient Client => _client ??= Create();

    /// <summary>Whether a client was made in this run.</summary>
    public bool HasClient => _client is not null;

    /// <inheritdoc/>
    protected override void OnFrameEnd() => _client?.EndFrame();

    /// <inheritdoc/>
    protected override void OnShutdown()
    {
        _client?.Dispose();
        _client = null;
    }

    private RemoteAnalyticsClient Create()
    {
        var runtime = EngineRuntime.Current;
        // An in-memory store (tests) gets an in-memory outbox; a real one keeps the outbox beside it.
        var directory = runtime.Preferences.FilePath is null ? null : runtime.DataDirectory;
        var settings = Settings;
        if (settings is null)
        {
            settings = AnalyticsClientSettings.FromDataFolder(directory, out var error);
            if (error is not null) Log.Warning("Analytics settings: " + error + "; events are kept in the outbox.");
        }
        return new RemoteAnalyticsClient(settings, directory);
    }
}
