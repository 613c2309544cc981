/*
 * Marks three private integers for storage; Set writes them together and Counts returns them in
 * the same order, so a test can compare all three with one tuple, while UseKey chooses the key of
 * the settings.
 */
using Engine;
using KiruGames.Serialization;

namespace KiruGames.Tests.Serialization;

/// <summary>An analytics-counter-like stored component: three integers and a float.</summary>
internal sealed partial class StoredProvider : Behaviour, ISerializableComponent
{
    [PreferenceValue] private int _totalFSImpression;
    [PreferenceValue] private int _totalRVImpression;
    [PreferenceValue] private int _totalRVCompleted;

    public void Set(int fs, int rv, int completed)
    {
        _totalFSImpression = fs;
        _totalRVImpression = rv;
        _totalRVCompleted = completed;
    }

    public (int, int, int) Counts => (_totalFSImpression, _totalRVImpression, _totalRVCompleted);

    public void UseKey(string key) => _serializationSettings = new SerializationSettings(key);
}
