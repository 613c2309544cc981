namespace KiruGames.Analytics;

/// <summary>Receives user property changes.</summary>
public interface IUserAnalyticsListener
{
    /// <summary>An integer property changed.</summary>
    void OnUserDataIntUpdated(string key, int value);
    /// <summary>A float property changed.</summary>
    void OnUserDataFloatUpdated(string key, float value);
    /// <summary>A boolean property changed.</summary>
    void OnUserDataBoolUpdated(string key, bool value);
    /// <summary>A text property changed.</summary>
    void OnUserDataStringUpdated(string key, string value);
}
