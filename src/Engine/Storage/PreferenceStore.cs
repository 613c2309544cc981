namespace Engine.Storage;

/// <summary>The player's persistent key-value store of the running engine.</summary>
public static class PreferenceStore
{
    private static PreferenceDatabase S => EngineRuntime.Current.Preferences;

    /// <summary>The int stored under a key; <paramref name="defaultValue"/> when none or not an int.</summary>
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);

    /// <summary>The int stored under a key read into <paramref name="min"/>..<paramref name="max"/> (a value outside is reported once and reads as the nearest end).</summary>
    public static int GetInt(string key, int defaultValue, int min, int max) => S.GetInt(key, defaultValue, min, max);

    /// <summary>The float stored under a key; <paramref name="defaultValue"/> when none or not a float.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);

    /// <summary>The text stored under a key; <paramref name="defaultValue"/> when none or not text.</summary>
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);

    /// <summary>Whether anything is stored under a key.</summary>
    public static bool HasKey(string key) => S.HasKey(key);

    /// <summary>Stores an int, visible at once; written on the next save.</summary>
    public static void SetInt(string key, int value) => S.SetInt(key, value);

    /// <summary>Stores a float, visible at once; written on the next save.</summary>
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);

    /// <summary>Stores a text, visible at once; written on the next save.</summary>
    public static void SetString(string key, string value) => S.SetString(key, value);

    /// <summary>Removes a key; written on the next save.</summary>
    public static void DeleteKey(string key) => S.DeleteKey(key);

    /// <summary>Removes every key; written on the next save.</summary>
    public static void DeleteAll() => S.DeleteAll();

    /// <summary>Reports, once (log and overlay), that a stored value could not be used as it was.</summary>
    public static void Report(string key, string message) => S.Report(key, message);

    /// <summary>Defers saves until the scope ends, then commits once (see <see cref="PreferenceDatabase.HoldCommits"/>).</summary>
    public static CommitHold HoldCommits() => S.HoldCommits();

    /// <summary>Writes every change to disk now.</summary>
    public static void Save() => S.Save();
}
