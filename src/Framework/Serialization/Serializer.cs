using System.Text;
using Engine;

namespace KiruGames.Serialization;

/// <summary>
/// Turns a stored component's state into its one text entry and back: for each field, in
/// order, the name, "!", the value text and ";".
/// </summary>
public static class Serializer
{
    /// <summary>Between a field's name and its value.</summary>
    public const char KeySeparator = '!';
    /// <summary>After each value.</summary>
    public const char EndingSeparator = ';';

    /// <summary>Set by a save of this run that asked for the store to be written; cleared by <see cref="ForceSave"/>.</summary>
    public static bool isDirty
    {
        get => s_isDirty.Value;
        set => s_isDirty.Value = value;
    }

    private static readonly RunLocal<bool> s_isDirty = new();

    [ThreadStatic] private static StringBuilder? s_builder;

    /// <summary>
    /// Writes the component's entry into the store; the store reaches disk on its own schedule or
    /// through <see cref="ForceSave"/>. A name or value holding "!" or ";" would make the entry
    /// unreadable, so such a save throws and the previous entry stays.
    /// </summary>
    public static void Save(ISerializableComponent component, bool updateStorage)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.ValidateSerializationSettings();
        var key = component.SerializationSettings.Key;
        var states = component.GetSerializableStates();
        var sb = s_builder ??= new StringBuilder(256);
        sb.Clear();
        foreach (var (name, value) in states)
        {
            var text = value ?? SerializationUtils.NullValue;
            CheckWritable(key, name, name, "name");
            CheckWritable(key, name, text, "value");
            sb.Append(name).Append(KeySeparator).Append(text).Append(EndingSeparator);
        }
        PreferenceStore.SetString(key, sb.ToString());
        if (updateStorage) isDirty = true;
    }

    /// <summary>
    /// Reads the component's entry and hands it over. A missing or empty entry changes nothing;
    /// a malformed one throws before any field is assigned.
    /// </summary>
    public static void Load(ISerializableComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.ValidateSerializationSettings();
        var key = component.SerializationSettings.Key;
        var text = PreferenceStore.GetString(key, string.Empty);
        if (string.IsNullOrEmpty(text)) return;
        component.SetSerializableStates(Parse(text, key));
    }

    private static void CheckWritable(string key, string name, string text, string what)
    {
        var bad = text.AsSpan().IndexOfAny(KeySeparator, EndingSeparator);
        if (bad < 0) return;
        throw new ArgumentException(
            $"Stored entry '{key}': the {what} of '{name}' holds '{text[bad]}', which stored entries cannot hold; the entry was left as it was.");
    }

    /// <summary>Asks the store to write itself to disk.</summary>
    public static void ForceSave()
    {
        PreferenceStore.Save();
        isDirty = false;
    }

    /// <summary>Splits an entry into its name and value pairs, in stored order.</summary>
    public static OrderedDictionary<string, string> Parse(string text, string key)
    {
        ArgumentNullException.ThrowIfNull(text);
        var states = new OrderedDictionary<string, string>();
        var span = text.AsSpan();
        foreach (var range in span.Split(EndingSeparator))
        {
            var piece = span[range];
            if (piece.IsEmpty) continue;
            var separator = piece.IndexOf(KeySeparator);
            if (separator < 0)
                throw new FormatException($"Stored entry '{key}' holds '{piece}' without '{KeySeparator}' between name and value.");
            var value = piece[(separator + 1)..];
            var second = value.IndexOf(KeySeparator);
            if (second >= 0) value = value[..second];
            var name = piece[..separator].ToString();
            if (!states.TryAdd(name, value.ToString()))
                throw new FormatException($"Stored entry '{key}' holds the name '{name}' twice.");
        }
        return states;
    }
}
