using Engine;

namespace KiruGames.Serialization;

/// <summary>Per-component settings of a stored component: its entry's key and whether it loads on creation.</summary>
public sealed class SerializationSettings
{
    [Authored] private string _key = SerializationUtils.UndefinedPreferenceKey;
    [Authored] private bool _loadOnAwake = true;

    /// <summary>The default key, loading on creation.</summary>
    public SerializationSettings()
    {
    }

    /// <summary>Settings with a key.</summary>
    public SerializationSettings(string key, bool loadOnAwake = true)
    {
        _key = key;
        _loadOnAwake = loadOnAwake;
    }

    /// <summary>The preference key of the component's entry.</summary>
    public string Key => _key;

    /// <summary>Whether the component loads its entry on creation.</summary>
    public bool LoadOnAwake => _loadOnAwake;
}
