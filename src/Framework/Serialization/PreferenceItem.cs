namespace KiruGames.Serialization;

/// <summary>One entry of a checkpoint's snapshot: a key, the kind of entry and its value as text.</summary>
public sealed class PreferenceItem
{
    /// <summary>Display label, kept as Key + ":\t" + Value by the authoring tools.</summary>
    public string Name = string.Empty;
    public string Key = string.Empty;
    public PrefType Type;

    /// <summary>The value in the device's number format for numbers.</summary>
    public string Value = string.Empty;

    public PreferenceItem()
    {
    }

    public PreferenceItem(string key, PrefType type, string value)
    {
        Key = key;
        Type = type;
        Value = value;
        Name = key + ":\t" + value;
    }
}
