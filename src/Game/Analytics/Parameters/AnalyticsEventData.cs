namespace KiruGames.Analytics;

/// <summary>One analytics event as it travels to the listeners: its name and its bag. Listeners read it and never change it.</summary>
public readonly struct AnalyticsEventData
{
    /// <summary>The event name.</summary>
    public readonly string name;

    /// <summary>The event's parameters.</summary>
    public readonly AnalyticsParameters parameters;

    /// <summary>A record of a name and a bag.</summary>
    public AnalyticsEventData(string name, AnalyticsParameters parameters)
    {
        this.name = name;
        this.parameters = parameters;
    }
}
