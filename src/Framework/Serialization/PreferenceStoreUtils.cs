using Engine;
using KiruGames.Tools;

namespace KiruGames.Serialization;

/// <summary>Conversions of preference entries from one kind to another.</summary>
public static class PreferenceStoreUtils
{
    /// <summary>
    /// Moves the integer entry <paramref name="oldKey"/> to a text entry <paramref name="newKey"/>
    /// holding the same number as a double; an absent entry (or one holding -1) changes nothing.
    /// </summary>
    public static void ConvertIntToDoubleString(string oldKey, string newKey)
    {
        var value = PreferenceStore.GetInt(oldKey, -1);
        if (value == -1) return;
        PreferenceStore.DeleteKey(oldKey);
        PreferenceStore.SetString(newKey, NumberUtils.DToStr(value));
    }
}
