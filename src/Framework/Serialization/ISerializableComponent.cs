namespace KiruGames.Serialization;

/// <summary>
/// A scene component whose state lives in one text entry of the preference store. Declare the
/// class partial and mark its stored fields with <see cref="PreferenceValueAttribute"/>; the
/// standard members are generated unless the class writes them itself.
/// </summary>
public interface ISerializableComponent
{
    /// <summary>Raised after a load, never before the component's first frame.</summary>
    event Action? LoadEvent;

    /// <summary>Raised after a save, never before the component's first frame.</summary>
    event Action? SaveEvent;

    /// <summary>The entry's key and whether it loads on creation.</summary>
    SerializationSettings SerializationSettings { get; }

    /// <summary>True from the first load on.</summary>
    bool IsLoaded { get; }

    /// <summary>True from the first save on.</summary>
    bool IsSaved { get; }

    /// <summary>Reads the stored entry into the stored fields.</summary>
    void Load();

    /// <summary>Writes the stored fields into the entry; <paramref name="updateStorage"/> marks the store for writing.</summary>
    void Save(bool updateStorage);

    /// <summary>A new map from stored field name to its text, in field order.</summary>
    OrderedDictionary<string, string> GetSerializableStates();

    /// <summary>Assigns the stored fields the map names; absent names keep their values.</summary>
    void SetSerializableStates(OrderedDictionary<string, string> states);

    /// <summary>Checks the settings; nothing to check at run time.</summary>
    void ValidateSerializationSettings();

    /// <summary>Called on creation by <see cref="SerializationLifecycleEventsCaller"/>.</summary>
    void SerializationAwake();

    /// <summary>Called on the first frame by <see cref="SerializationLifecycleEventsCaller"/>.</summary>
    void SerializationStart();
}
