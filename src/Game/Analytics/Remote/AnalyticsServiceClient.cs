namespace KiruGames.Analytics;

/// <summary>Where the listeners find the remote analytics service client of the running engine.</summary>
public static class AnalyticsServiceClient
{
    /// <summary>The client of the running engine; null when no engine runs.</summary>
    public static IAnalyticsServiceClient? Current
        => EngineRuntime.HasCurrent ? EngineRuntime.Current.GetSubsystem<AnalyticsClientSystem>().Client : null;
}
