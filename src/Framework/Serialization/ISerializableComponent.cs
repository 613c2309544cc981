namespace KiruGames.Serialization;

/// <summary>
/// A scene component whose state lives in one text entry of the preference store. Declare the
/// class partial and mark its stored fields with <see cref="PreferenceValueAttribute"/>; the
/// standard members are generated unless the class writes them itself.
/// </summary>
public interface ISerializableComponent
{
    event Action? LoadEvent;

    event Action? SaveEvent;

    SerializationSettings SerializationSettings { get; }

    bool IsLoaded { get; }

    bool IsSaved { get; }

    void Load();

    void Save(bool updateStorage);

    /// <summary>A new map from stored field name to its text, in field order.</summary>
    OrderedDictionary<string, string> GetSerializableStates();

    /// <summary>Assigns the stored fields the map names; absent names keep their values.</summary>
    void SetSerializableStates(OrderedDictionary<string, string> states);

    void ValidateSerializationSettings();

    /// <summary>Called on creation by <see cref="SerializationLifecycleEventsCaller"/>.</summary>
    void SerializationAwake();

    /// <summary>Called on the first frame by <see cref="SerializationLifecycleEventsCaller"/>.</summary>
    void SerializationStart();
}
