using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Analytics.Collector.Hosting;
using Analytics.Collector.Ingest;
using Microsoft.Data.Sqlite;

namespace Analytics.Collector.Report;

/// <summary>Reads the events still waiting in one player's outbox (the game client's SQLite file).</summary>
public static class LocalOutboxReader
{
    /// <summary>The outbox file inside the game's data folder.</summary>
    public const string FileName = "analytics-outbox.db";

    /// <summary>
    /// Must equal the file's user_version; raise it together with the column list in Read when the
    /// outbox table changes.
    /// </summary>
    private const int Layout = 1;

    /// <summary>The outbox's events, checked like sent ones but with no time window; refused rows come back with reasons.</summary>
    public static ParsedBatch Read(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) throw new FileNotFoundException($"No analytics outbox at {path}.", path);
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using (var version = connection.CreateCommand())
        {
            version.CommandText = "PRAGMA user_version";
            var layout = Convert.ToInt32(version.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (layout != Layout) throw new InvalidDataException($"The outbox at {path} has layout {layout}; this report reads layout {Layout}.");
        }
        // Each row is written on its own, so one the JSON writer cannot take (a lone surrogate escaped in its
        // parameters, say) is named and left out instead of ending the whole report.
        var body = new ArrayBufferWriter<byte>(64 * 1024);
        var rowEvent = new ArrayBufferWriter<byte>(1024);
        var rows = new List<int>();
        var unreadable = new List<RejectedEvent>();
        var index = 0;
        body.Write("{\"events\":["u8);
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT event_id, install_id, session, time_utc, game_version, name, operation, parameters FROM outbox ORDER BY seq";
            using var reader = command.ExecuteReader();
            for (; reader.Read(); index++)
            {
                string? eventId = null;
                try
                {
                    eventId = reader.IsDBNull(0) ? null : reader.GetString(0);
                    rowEvent.Clear();
                    WriteRow(rowEvent, reader);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or JsonException or FormatException or InvalidCastException)
                {
                    unreadable.Add(new RejectedEvent(index, eventId is null ? null : Shorten(eventId), $"unreadable row: {e.Message}"));
                    continue;
                }
                if (rows.Count > 0) body.Write(","u8);
                body.Write(rowEvent.WrittenSpan);
                rows.Add(index);
            }
        }
        body.Write("]}"u8);
        var parser = new BatchParser(new CollectorOptions { MaxEventsPerBatch = Math.Max(1, rows.Count), MaxFutureMinutes = int.MaxValue / 2, MaxPastDays = 100_000 });
        var parsed = parser.Parse(body.WrittenMemory, DateTimeOffset.UtcNow);
        // The parser numbers events by their place in the batch; the report names rows by their place in the outbox.
        var leftOut = parsed.Rejected.Select(r => r with { Index = rows[r.Index] }).Concat(unreadable).OrderBy(r => r.Index).ToList();
        return new ParsedBatch(parsed.Valid, parsed.ValidIndexes.Select(i => rows[i]).ToList(), leftOut);
    }

    private static void WriteRow(IBufferWriter<byte> output, SqliteDataReader reader)
    {
        using var writer = new Utf8JsonWriter(output);
        writer.WriteStartObject();
        writer.WriteString("eventId", reader.GetString(0));
        writer.WriteString("installId", reader.GetString(1));
        writer.WriteNumber("session", reader.GetInt64(2));
        writer.WriteString("timeUtc", reader.GetString(3));
        writer.WriteString("gameVersion", reader.GetString(4));
        writer.WriteString("name", reader.GetString(5));
        writer.WriteString("operation", reader.GetString(6));
        writer.WritePropertyName("parameters");
        WriteParameters(writer, reader.GetString(7));
        writer.WriteEndObject();
    }

    private static string Shorten(string text) => text.Length <= 64 ? text : text[..64] + "...";

    // A row whose parameters are not JSON still becomes an event, which the parser then refuses with a reason.
    private static void WriteParameters(Utf8JsonWriter writer, string json)
    {
        // Parsing finishes before anything is written, so on failure the writer still waits for
        // the property's value and the string written instead keeps the batch well formed.
        try
        {
            using var document = JsonDocument.Parse(json);
            document.RootElement.WriteTo(writer);
        }
        catch (JsonException)
        {
            writer.WriteStringValue(Encoding.UTF8.GetByteCount(json) > 64 ? json[..64] : json);
        }
    }
}
