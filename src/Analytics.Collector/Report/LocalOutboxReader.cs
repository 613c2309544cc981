/*
 * Turns the rows of a player's outbox into the same JSON batch a client would send, then runs it
 * through the collector's own parser. Local events therefore meet the parser's checks, with its
 * count and time limits widened to let old or numerous rows through. The database is opened
 * read-only and its layout number is checked before the table is queried.
 */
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
        // Read-only mode neither changes nor creates the file, and without pooling the file handle
        // is released when the connection is disposed.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using (var version = connection.CreateCommand())
        {
            version.CommandText = "PRAGMA user_version";
            var layout = Convert.ToInt32(version.ExecuteScalar());
            if (layout != Layout) throw new InvalidDataException($"The outbox at {path} has layout {layout}; this report reads layout {Layout}.");
        }
        var body = new MemoryStream();
        var count = 0;
        // The writer must be disposed before body is read below, since disposing flushes its last
        // bytes into the stream.
        using (var writer = new Utf8JsonWriter(body))
        using (var command = connection.CreateCommand())
        {
            // The reader takes columns by position, so this list and the indexes 0 to 7 must
            // change together. Ordering by seq keeps the batch in outbox order, which makes a
            // refused event's index point to its row.
            command.CommandText = "SELECT event_id, install_id, session, time_utc, game_version, name, operation, parameters FROM outbox ORDER BY seq";
            writer.WriteStartObject();
            writer.WriteStartArray("events");
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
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
                count++;
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        // The batch limit is set to the rows just read, and to 1 for an empty outbox, so the count
        // cannot refuse the batch.
        var parser = new BatchParser(new CollectorOptions { MaxEventsPerBatch = Math.Max(1, count), MaxFutureMinutes = int.MaxValue / 2, MaxPastDays = 100_000 });
        return parser.Parse(body.ToArray(), DateTimeOffset.UtcNow);
    }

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
