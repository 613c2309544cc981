using Engine;
using KiruGames.Analytics;

namespace Nursery;

/// <summary>Gives the run's analytics client its collector address and key: the command line first, then the data folder's settings file.</summary>
public static class AnalyticsStartup
{
    public static void Configure(EngineRuntime runtime, CommandLineOptions options)
    {
        if (options.AnalyticsUrl is null && options.AnalyticsKey is null) return;
        var fromFile = AnalyticsClientSettings.FromDataFolder(runtime.DataDirectory, out var error);
        if (error is not null && options.AnalyticsUrl is null) Log.Warning("Analytics settings: " + error);
        runtime.GetSubsystem<AnalyticsClientSystem>().Settings = fromFile.With(options.AnalyticsUrl ?? fromFile.Url, options.AnalyticsKey ?? fromFile.Key);
    }
}
