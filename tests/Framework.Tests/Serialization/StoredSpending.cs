/*
 * Marks one private float for storage and exposes it through Spent, with UseKey replacing the
 * settings by ones built from the given key.
 */
using Engine;
using KiruGames.Serialization;

namespace KiruGames.Tests.Serialization;

/// <summary>A stored component with one float.</summary>
internal sealed partial class StoredSpending : Behaviour, ISerializableComponent
{
    [PreferenceValue] private float _totalIAPSpent;

    public float Spent
    {
        get => _totalIAPSpent;
        set => _totalIAPSpent = value;
    }

    public void UseKey(string key) => _serializationSettings = new SerializationSettings(key);
}
