using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// Reads the store's table row by row. A row that cannot be used (no key, no value, a kind that does
/// not exist, a value of another type, a number out of range) is left in the file and reported; the
/// good rows are kept whatever the bad ones hold.
/// </summary>
internal static class PreferenceRows
{
    public static void Read(SqliteConnection connection, Action<string, PreferenceEntry> keep, Action<string, string> report, Action<string, long>? wide = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM entries;";
        using var reader = cmd.ExecuteReader();
        var row = 0;
        while (reader.Read())
        {
            row++;
            if (reader.IsDBNull(0) || reader.GetFieldType(0) != typeof(string))
            {
                report($"(row {row})", "a row without a text key was skipped");
                continue;
            }
            var key = reader.GetString(0);
            if (reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long))
            {
                report(key, "its kind is not a number; the key was skipped");
                continue;
            }
            var kind = reader.GetInt64(1);
            if (reader.IsDBNull(2))
            {
                report(key, "it holds no value (NULL); the key was skipped");
                continue;
            }
            var type = reader.GetFieldType(2);
            switch (kind)
            {
                case (long)PreferenceKind.Int when type == typeof(long):
                    keep(key, PreferenceEntry.OfInt(ToInt(key, reader.GetInt64(2), report, wide)));
                    break;
                case (long)PreferenceKind.Float when type == typeof(double) || type == typeof(long):
                    var d = reader.GetDouble(2);
                    var f = (float)d;
                    if (float.IsFinite(f)) keep(key, PreferenceEntry.OfFloat(f));
                    else report(key, $"the float {d} is not a usable number; the key was skipped");
                    break;
                case (long)PreferenceKind.Text when type == typeof(string):
                    keep(key, PreferenceEntry.OfText(reader.GetString(2)));
                    break;
                case (long)PreferenceKind.Int or (long)PreferenceKind.Float or (long)PreferenceKind.Text:
                    report(key, $"it should hold {Describe((PreferenceKind)kind)} but holds {DescribeStorage(type)}; the key was skipped");
                    break;
                default:
                    report(key, $"its kind {kind} is not one the store knows; the key was skipped");
                    break;
            }
        }
    }

    // A reader that takes the wide value reports it when the key is read, with the range the game reads it into.
    private static int ToInt(string key, long value, Action<string, string> report, Action<string, long>? wide)
    {
        if (value is >= int.MinValue and <= int.MaxValue) return (int)value;
        var clamped = value < 0 ? int.MinValue : int.MaxValue;
        if (wide is not null) wide(key, value);
        else report(key, PreferenceDatabase.TooWide(value, clamped));
        return clamped;
    }

    private static string Describe(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "a whole number",
        PreferenceKind.Float => "a float",
        _ => "a text",
    };

    private static string DescribeStorage(Type type)
        => type == typeof(long) ? "a whole number" : type == typeof(double) ? "a float" : type == typeof(string) ? "a text" : "a blob";
}
