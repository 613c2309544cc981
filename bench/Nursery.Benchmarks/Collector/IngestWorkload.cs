/*
 * Makes a list of synthetic game events in memory and writes it in three forms: HTTP request
 * bodies, JSONEachRow and CSV. Make builds the rows, with ids and times fixed from then on, and
 * the writers only read them, so their output can be compared event by event. WriteJsonEachRow and
 * WriteCsv take the column names from the caller and look up each value by name through WriteValue
 * and Text.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Nursery.Benchmarks.Collector;

/// <summary>Game-like events (whole install arcs: first run, a level, steps started and completed) as the game sends
/// them, and the same events as the rows the stores keep, for the stores' own bulk loaders.</summary>
public sealed class IngestWorkload
{
    private const int EventsPerInstall = 20;

    private readonly List<Row> _rows;

    private IngestWorkload(List<Row> rows) => _rows = rows;

    public int Count => _rows.Count;

    /// <summary>One stored row: the column values in the tables' order.</summary>
    private sealed record Row(string InstallId, string EventId, int Session, long TimeMs, string Version, string Name, string Operation,
        int? Step, int? Level, string Parameters, string Platform, string Os, string Device, string Locale);

    public static IngestWorkload Make(int count)
    {
        var start = DateTimeOffset.UtcNow.AddDays(-3).ToUnixTimeMilliseconds();
        var rows = new List<Row>(count);
        // Installs take these in turn, and all events of one install share the same context.
        string[][] contexts = [["desktop", "Linux 6.1", "PC", "en-US"], ["desktop", "Windows 10.0.19045", "PC", "de-DE"], ["desktop", "macOS 14.5", "Mac", "fr-FR"]];
        for (var install = 0; rows.Count < count; install++)
        {
            var id = Guid.NewGuid().ToString();
            var context = contexts[install % contexts.Length];
            for (var k = 0; k < EventsPerInstall && rows.Count < count; k++)
            {
                var (name, operation) = k switch
                {
                    0 => ("FirstRun", "OnFirstRun"),
                    1 => ("Level_Start", "OnLevelStart"),
                    EventsPerInstall - 1 => ("Level_Compete", "OnLevelComplete"),
                    _ when k % 2 == 0 => ("Step_Start", "OnStepStart"),
                    _ => ("Step_Compete", "OnStepComplete"),
                };
                // k = 2 and 3 both give step 2, and k = 18 gives step 10. The level is set only
                // for k = 1 and k = 19, and the first run at k = 0 has neither.
                int? step = k is > 1 and < EventsPerInstall - 1 ? k / 2 + 1 : null;
                int? level = step is null && k > 0 ? 1 : null;
                // Doubled braces stand for single ones in the interpolated text. k = 2 gives
                // {"Cohort":0,"CurrentMoney":80,"TotalInGameTime":60,"CurrentStep":2}, so the step
                // is in the JSON as well as in its own column.
                var parameters = $"{{\"Cohort\":0,\"CurrentMoney\":{40 * k},\"TotalInGameTime\":{30 * k}" +
                    (step is { } s ? $",\"CurrentStep\":{s}" : level is { } l ? $",\"CurrentLevel\":{l}" : "") + "}";
                // Installs start one second apart and events follow every 30 seconds: install 2
                // with k = 3 lies 92,000 ms after the start. The long factors keep a large install
                // number from overflowing an int.
                rows.Add(new Row(id, Guid.NewGuid().ToString(), 1, start + install * 1000L + 30_000L * k, "0.4.0", name, operation,
                    step, level, parameters, context[0], context[1], context[2], context[3]));
            }
        }
        return new IngestWorkload(rows);
    }

    /// <summary>The request bodies of the wire format, <paramref name="batchSize"/> events each, with the sender's context.</summary>
    public List<byte[]> WireBodies(int batchSize)
    {
        var bodies = new List<byte[]>();
        // The batch size must be at least 1, or the index would not advance. 1,005 rows in batches
        // of 500 give bodies of 500, 500 and 5.
        for (var first = 0; first < _rows.Count; first += batchSize)
        {
            using var buffer = new MemoryStream();
            // The writer has its own block because it buffers: disposing it flushes the last bytes
            // into the stream before ToArray copies them.
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                // A body has one context, taken from its first row, even when 500 events span 25
                // installs.
                var c = _rows[first];
                json.WriteStartObject("context");
                json.WriteString("platform", c.Platform);
                json.WriteString("os", c.Os);
                json.WriteString("deviceModel", c.Device);
                json.WriteString("locale", c.Locale);
                json.WriteEndObject();
                json.WriteStartArray("events");
                for (var i = first; i < Math.Min(_rows.Count, first + batchSize); i++)
                {
                    var r = _rows[i];
                    json.WriteStartObject();
                    json.WriteString("eventId", r.EventId);
                    json.WriteString("installId", r.InstallId);
                    json.WriteNumber("session", r.Session);
                    // Milliseconds are the finest part of both the stored time and this text, so
                    // nothing is lost in the conversion.
                    json.WriteString("timeUtc", DateTimeOffset.FromUnixTimeMilliseconds(r.TimeMs).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                    json.WriteString("gameVersion", r.Version);
                    json.WriteString("name", r.Name);
                    json.WriteString("operation", r.Operation);
                    json.WritePropertyName("parameters");
                    // Written raw so that the parameters arrive as a nested object; WriteString
                    // would send them as quoted text.
                    json.WriteRawValue(r.Parameters);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            bodies.Add(buffer.ToArray());
        }
        return bodies;
    }

    /// <summary>All rows as JSONEachRow, the columns of <paramref name="columns"/> (a subset of the table's, by name).</summary>
    public void WriteJsonEachRow(string path, IReadOnlyList<string> columns)
    {
        // Taken once, so all rows of the file carry the same receive time.
        var received = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using var file = File.Create(path);
        using var json = new Utf8JsonWriter(file);
        foreach (var r in _rows)
        {
            json.WriteStartObject();
            foreach (var column in columns) WriteValue(json, column, r, received);
            json.WriteEndObject();
            // The writer buffers its output while the line break goes straight to the file, so
            // without the flush the break would land before its row.
            json.Flush();
            file.WriteByte((byte)'\n');
            // A Utf8JsonWriter accepts one top-level value, so it is reset before the next row's
            // object. It keeps writing to the same file.
            json.Reset();
        }
    }

    /// <summary>All rows as CSV in the SQLite table's column order (empty fields for absent steps and levels).</summary>
    public void WriteCsv(string path, IReadOnlyList<string> columns)
    {
        var received = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
        // Written without a byte order mark, which could otherwise end up in the first row's
        // install id. There is no header line either, as the import fills a table that already
        // exists.
        using var file = new StreamWriter(path, false, new UTF8Encoding(false));
        var fields = new string[columns.Count];
        foreach (var r in _rows)
        {
            for (var i = 0; i < columns.Count; i++)
            {
                var v = Text(columns[i], r, received);
                // A field with a quote or comma is wrapped in quotes and its inner quotes are
                // doubled, so "Cohort" in the parameters becomes ""Cohort"". Line breaks are not
                // looked for, as the values made here have none.
                fields[i] = v.Contains('"') || v.Contains(',') ? "\"" + v.Replace("\"", "\"\"") + "\"" : v;
            }
            file.Write(string.Join(',', fields));
            file.Write('\n');
        }
    }

    /// <summary>
    /// Numeric columns are written as JSON numbers and absent steps or levels as null; the rest
    /// goes through Text as strings.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter json, string column, Row r, long received)
    {
        switch (column)
        {
            case "session": json.WriteNumber(column, r.Session); break;
            case "time_ms": json.WriteNumber(column, r.TimeMs); break;
            case "received_ms": json.WriteNumber(column, received); break;
            case "current_step": if (r.Step is { } s) json.WriteNumber(column, s); else json.WriteNull(column); break;
            case "current_level": if (r.Level is { } l) json.WriteNumber(column, l); else json.WriteNull(column); break;
            // The empty receive time is never used, because received_ms has its own case above.
            default: json.WriteString(column, Text(column, r, "")); break;
        }
    }

    /// <summary>
    /// Maps a column name to its text for both row formats, with an empty string for an absent step
    /// or level. An unknown name throws, so a column added to a store's list needs an arm here, and
    /// a numeric one also a case in WriteValue.
    /// </summary>
    private static string Text(string column, Row r, string received) => column switch
    {
        "install_id" => r.InstallId,
        "event_id" => r.EventId,
        "session" => r.Session.ToString(CultureInfo.InvariantCulture),
        "time_ms" => r.TimeMs.ToString(CultureInfo.InvariantCulture),
        "game_version" => r.Version,
        "name" => r.Name,
        "operation" => r.Operation,
        "current_step" => r.Step?.ToString(CultureInfo.InvariantCulture) ?? "",
        "current_level" => r.Level?.ToString(CultureInfo.InvariantCulture) ?? "",
        "parameters" => r.Parameters,
        "received_ms" => received,
        "platform" => r.Platform,
        "os" => r.Os,
        "device_model" => r.Device,
        "locale" => r.Locale,
        _ => throw new ArgumentException($"unknown column {column}"),
    };
}
