namespace KiruGames.Serialization;

/// <summary>One entry of a checkpoint's snapshot: a key, the kind of entry and its value as text.</summary>
public sealed class PreferenceItem
{
    /// <summary>Display label, kept as Key + ":\t" + Value by the authoring tools.</summary>
    public string Name = string.Empty;
    /// <summary>The preference key.</summary>
    public string Key = string.Empty;
    /// <summary>Which kind of entry to write.</summary>
    public PrefType Type;

    /// <summary>The value in the device's number format for numbers.</summary>
    public string Value = string.Empty;

    /// <summary>An empty item, for authored data.</summary>
    public PreferenceItem()
    {
    }

    /// <summary>An item with its display label.</summary>
    public PreferenceItem(string key, PrefType type, string value)
    {
        Key = key;
        Type = type;
        Value = value;
        Name = key + ":\t" + value;
    }
}
