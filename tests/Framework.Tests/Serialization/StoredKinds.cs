/*
 * Puts a string, a bool, an int, a float, a vector, a list and an array behind PreferenceValue
 * markers in one component; notStored has no marker.
 */
using System.Numerics;
using Engine;
using KiruGames.Serialization;

namespace KiruGames.Tests.Serialization;

/// <summary>A stored component with fields of several kinds, in a fixed order.</summary>
internal sealed partial class StoredKinds : Behaviour, ISerializableComponent
{
    [PreferenceValue] public string? text = "start";
    [PreferenceValue] public bool flag;
    [PreferenceValue] public int count;
    [PreferenceValue] public float ratio;
    [PreferenceValue] public Vector3 place;
    [PreferenceValue] public List<string?> names = new();
    [PreferenceValue] public int[] prices = [];
    public int notStored = 5;

    /// <summary>
    /// Builds new settings on each call, so a later key replaces the earlier one together with its
    /// loadOnAwake flag.
    /// </summary>
    public void UseKey(string key, bool loadOnAwake = true) => _serializationSettings = new SerializationSettings(key, loadOnAwake);
}
