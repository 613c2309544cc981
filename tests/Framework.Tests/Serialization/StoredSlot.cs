/*
 * Keeps one stored integer behind PayedPrice and counts the component's load and save events, so a
 * test can check both the value and how often it was read or written.
 */
using Engine;
using KiruGames.Serialization;

namespace KiruGames.Tests.Serialization;

/// <summary>A ground-slot-like stored component with one integer.</summary>
internal sealed partial class StoredSlot : Behaviour, ISerializableComponent
{
    [PreferenceValue] private int _payedPrice;

    public int PayedPrice
    {
        get => _payedPrice;
        set => _payedPrice = value;
    }

    public int LoadEvents { get; private set; }

    public int SaveEvents { get; private set; }

    public void UseKey(string key, bool loadOnAwake = true) => _serializationSettings = new SerializationSettings(key, loadOnAwake);

    /// <summary>
    /// Counting starts here: events raised before these handlers are added are missed.
    /// </summary>
    protected override void Awake()
    {
        LoadEvent += () => LoadEvents++;
        SaveEvent += () => SaveEvents++;
    }
}
