namespace Engine.Replay;

/// <summary>One store entry a frame set (or removed, when <see cref="Removed"/>), as a recording keeps it.</summary>
public readonly record struct StoreChange(string Key, bool Removed, PreferenceKind Kind, int Int, float Float, string? Text)
{
    /// <summary>The value as text, for messages.</summary>
    public string Describe() => Removed ? "removed" : Kind switch
    {
        PreferenceKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PreferenceKind.Float => Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => "\"" + Text + "\"",
    };
}
