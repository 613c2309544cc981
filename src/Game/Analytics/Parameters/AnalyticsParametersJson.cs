using System.Text;
using Engine;

namespace KiruGames.Analytics;

/// <summary>
/// The stored form of parameter bags and other analytics records, safe to keep inside a
/// component-state entry: the two characters that format reserves are written as JSON escapes.
/// </summary>
public static class AnalyticsParametersJson
{
    /// <summary>The record as JSON, with "!" and ";" escaped (they only ever occur inside JSON strings).</summary>
    public static string Write(object record)
    {
        var json = PlainRecordJson.Write(record);
        if (json.AsSpan().IndexOfAny('!', ';') < 0) return json;
        var sb = new StringBuilder(json.Length + 16);
        foreach (var c in json)
        {
            if (c == '!') sb.Append("\\u0021");
            else if (c == ';') sb.Append("\\u003B");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Reads a stored record; an empty or unreadable text is absent (null), with a warning naming <paramref name="what"/>.</summary>
    public static T? ReadOrWarn<T>(string? json, string what, EngineObject? context) where T : class, new()
    {
        if (string.IsNullOrEmpty(json)) return null;
        if (PlainRecordJson.TryRead<T>(json, out var record, out var error)) return record;
        Log.Warning($"The stored {what} could not be read and is treated as absent: {error}", context);
        return null;
    }
}
