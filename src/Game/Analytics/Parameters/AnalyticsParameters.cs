namespace KiruGames.Analytics;

/// <summary>
/// The bag of named, typed values an analytics event carries: integer, float, boolean and text
/// tables, and a flattened view of all four rebuilt on demand.
/// </summary>
[Serializable]
public sealed class AnalyticsParameters : Engine.Json.IPlainRecordCallbacks
{
    private AnalyticsParameterDictionary<int> _ints = new();
    private AnalyticsParameterDictionary<float> _floats = new();
    private AnalyticsParameterDictionary<bool> _bools = new();
    private AnalyticsParameterDictionary<string> _strings = new();
    [NonSerialized] private AnalyticsParameterDictionary<object> _objects = new();

    /// <summary>The integer under the key; 0 when absent.</summary>
    public int GetInt(string key) => _ints.GetValue(key);

    /// <summary>The float under the key; 0 when absent.</summary>
    public float GetFloat(string key) => _floats.GetValue(key);

    /// <summary>The boolean under the key; false when absent.</summary>
    public bool GetBool(string key) => _bools.GetValue(key);

    /// <summary>The text under the key; null when absent.</summary>
    public string? GetString(string key) => _strings.GetValue(key);

    /// <summary>Sets an integer entry.</summary>
    public void SetInt(string key, int value) => _ints.Set(key, value);

    /// <summary>Sets a float entry.</summary>
    public void SetFloat(string key, float value) => _floats.Set(key, value);

    /// <summary>Sets a boolean entry.</summary>
    public void SetBool(string key, bool value) => _bools.Set(key, value);

    /// <summary>Sets a text entry.</summary>
    public void SetString(string key, string value) => _strings.Set(key, value);

    /// <summary>Adds <paramref name="value"/> to the integer under the key (0 when absent).</summary>
    public void AddInt(string key, int value) => _ints.Set(key, _ints.GetValue(key) + value);

    /// <summary>Adds <paramref name="value"/> to the float under the key (0 when absent).</summary>
    public void AddFloat(string key, float value) => _floats.Set(key, _floats.GetValue(key) + value);

    /// <summary>Ors <paramref name="value"/> into the boolean under the key (false when absent).</summary>
    public void AddBool(string key, bool value) => _bools.Set(key, _bools.GetValue(key) || value);

    /// <summary>Appends <paramref name="value"/> to the text under the key (empty when absent).</summary>
    public void AddString(string key, string value) => _strings.Set(key, (_strings.GetValue(key) ?? string.Empty) + value);

    /// <summary>Walks the integer table in order.</summary>
    public void IterateOverInts(Action<string, int>? callback) => _ints.IterateOver(callback);

    /// <summary>Walks the float table in order.</summary>
    public void IterateOverFloats(Action<string, float>? callback) => _floats.IterateOver(callback);

    /// <summary>Walks the boolean table in order.</summary>
    public void IterateOverBools(Action<string, bool>? callback) => _bools.IterateOver(callback);

    /// <summary>Walks the text table in order.</summary>
    public void IterateOverStrings(Action<string, string>? callback) => _strings.IterateOver(callback);

    /// <summary>Rebuilds the flattened view, then walks it: integers, floats, booleans, texts.</summary>
    public void IterateOverObjects(Action<string, object>? callback)
    {
        UpdateObjectParams();
        _objects.IterateOver(callback);
    }

    /// <summary>Rebuilds the flattened view and returns its live table.</summary>
    public OrderedDictionary<string, object> ToObjectDictionary()
    {
        UpdateObjectParams();
        return _objects.GetParams();
    }

    /// <summary>Clears all five tables.</summary>
    public void Clear()
    {
        _ints.Clear();
        _floats.Clear();
        _bools.Clear();
        _strings.Clear();
        _objects.Clear();
    }

    /// <summary>True only when all five tables are empty.</summary>
    public bool IsEmpty() => _ints.IsEmpty() && _floats.IsEmpty() && _bools.IsEmpty() && _strings.IsEmpty() && _objects.IsEmpty();

    /// <summary>Copies every typed entry of <paramref name="other"/> in, overwriting existing keys.</summary>
    public void Set(AnalyticsParameters other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var (k, v) in other._ints.GetParams()) SetInt(k, v);
        foreach (var (k, v) in other._floats.GetParams()) SetFloat(k, v);
        foreach (var (k, v) in other._bools.GetParams()) SetBool(k, v);
        foreach (var (k, v) in other._strings.GetParams()) SetString(k, v);
    }

    /// <summary>Adds every typed entry of <paramref name="other"/> in with the Add operations.</summary>
    public void Add(AnalyticsParameters other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var (k, v) in other._ints.GetParams()) AddInt(k, v);
        foreach (var (k, v) in other._floats.GetParams()) AddFloat(k, v);
        foreach (var (k, v) in other._bools.GetParams()) AddBool(k, v);
        foreach (var (k, v) in other._strings.GetParams()) AddString(k, v);
    }

    private void UpdateObjectParams()
    {
        // The view may be missing on a bag just read from its stored form.
        _objects ??= new AnalyticsParameterDictionary<object>();
        _objects.Clear();
        foreach (var (k, v) in _ints.GetParams()) _objects.Set(k, v);
        foreach (var (k, v) in _floats.GetParams()) _objects.Set(k, v);
        foreach (var (k, v) in _bools.GetParams()) _objects.Set(k, v);
        foreach (var (k, v) in _strings.GetParams()) _objects.Set(k, v);
    }

    void Engine.Json.IPlainRecordCallbacks.OnBeforeWrite()
    {
    }

    void Engine.Json.IPlainRecordCallbacks.OnAfterRead()
    {
        // A stored bag that lacks a table (or holds null for one) reads as one with that table empty.
        _ints ??= new();
        _floats ??= new();
        _bools ??= new();
        _strings ??= new();
        _objects ??= new();
    }
}
