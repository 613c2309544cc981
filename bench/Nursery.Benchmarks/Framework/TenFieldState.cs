/*
 * Gives the serializer benchmarks a component whose fields cover integers, floating-point numbers,
 * a flag, a string, a vector and an array; UseKey sets the store key.
 */
using System.Numerics;
using Engine;
using KiruGames.Serialization;

namespace Nursery.Benchmarks.Framework;

/// <summary>A stored component with ten fields of the kinds the game stores.</summary>
public sealed partial class TenFieldState : Behaviour, ISerializableComponent
{
    [PreferenceValue] private int _payedPrice = 150;
    [PreferenceValue] private int _totalFSImpression = 3;
    [PreferenceValue] private int _totalRVImpression = 1;
    /// <summary>
    /// Needs a long, as the value is far beyond the range of int.
    /// </summary>
    [PreferenceValue] private long _firstRunTicks = 638_700_000_000_000_000;
    [PreferenceValue] private float _totalIAPSpent = 4.99f;
    /// <summary>
    /// Has more digits than a float can hold, so it exercises double precision.
    /// </summary>
    [PreferenceValue] private double _playedSeconds = 12.3456789012;
    [PreferenceValue] private bool _isFirstRun = true;
    [PreferenceValue] private string _lastRunDateStr = "2026-12-22";
    [PreferenceValue] private Vector3 _lastPosition = new(1f, 2.5f, -3f);
    [PreferenceValue] private int[] _openedSlots = [1, 2, 3, 5, 8];

    public void UseKey(string key) => _serializationSettings = new SerializationSettings(key, loadOnAwake: false);
}
