namespace Engine.Storage;

/// <summary>One stored value: its kind and the field of that kind.</summary>
internal readonly record struct PreferenceEntry(PreferenceKind Kind, int Int, float Float, string? Text)
{
    public static PreferenceEntry OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceEntry OfFloat(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceEntry OfText(string value) => new(PreferenceKind.Text, 0, 0f, value);
}
