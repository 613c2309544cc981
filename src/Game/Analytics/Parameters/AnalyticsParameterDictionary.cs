using System.Diagnostics.CodeAnalysis;

namespace KiruGames.Analytics;

/// <summary>
/// A keyed table of one value type. Entries keep the order their keys were first added; the key
/// and value lists are only filled while the table is written or read as a stored record.
/// </summary>
[Serializable]
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "A keyed table in the plain sense, named for what it holds.")]
public sealed class AnalyticsParameterDictionary<T> : Engine.Json.IPlainRecordCallbacks
{
    private List<string> _keys = new();
    private List<T> _values = new();
    [NonSerialized] private OrderedDictionary<string, T> _params = new();

    /// <summary>The live table itself.</summary>
    public OrderedDictionary<string, T> GetParams() => _params;

    /// <summary>Adds the entry, or overwrites the value of an existing key in its place.</summary>
    public void Set(string key, T value) => _params[key] = value;

    /// <summary>Whether the key is in the live table.</summary>
    public bool ContainsKey(string key) => _params.ContainsKey(key);

    /// <summary>The value under the key, or the type's default when absent.</summary>
    public T GetValue(string key) => _params.TryGetValue(key, out var value) ? value : default!;

    /// <summary>Calls <paramref name="callback"/> once per entry in table order; nothing without a callback.</summary>
    public void IterateOver(Action<string, T>? callback)
    {
        if (callback is null) return;
        foreach (var (key, value) in _params) callback(key, value);
    }

    /// <summary>Empties the live table.</summary>
    public void Clear() => _params.Clear();

    /// <summary>True when the live table has no entries.</summary>
    public bool IsEmpty() => _params is null || _params.Count == 0;

    void Engine.Json.IPlainRecordCallbacks.OnBeforeWrite()
    {
        _keys.Clear();
        _values.Clear();
        foreach (var (key, value) in _params)
        {
            _keys.Add(key);
            _values.Add(value);
        }
    }

    void Engine.Json.IPlainRecordCallbacks.OnAfterRead()
    {
        _params ??= new OrderedDictionary<string, T>();
        _params.Clear();
        _keys ??= new List<string>();
        _values ??= new List<T>();
        // A key without a value (a shorter value list) is left out.
        var count = Math.Min(_keys.Count, _values.Count);
        for (var i = 0; i < count; i++)
        {
            if (_keys[i] is { } key) _params[key] = _values[i];
        }
    }
}
