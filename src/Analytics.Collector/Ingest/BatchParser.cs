using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Analytics.Collector.Hosting;

namespace Analytics.Collector.Ingest;

/// <summary>Reads a request body of the wire format and checks every event against the schema.</summary>
public sealed partial class BatchParser
{
    private const int MaxParameters = 64;
    private const int MaxKeyLength = 64;
    private const int MaxTextLength = 512;
    private const int MaxFieldLength = 64;

    private const string InvalidText = "the event holds text that is not well-formed Unicode (a lone surrogate or bytes that are not UTF-8)";

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 16 };

    private readonly HashSet<string> _names;
    private readonly int _maxEvents;
    private readonly TimeSpan _maxFuture;
    private readonly TimeSpan _maxPast;

    /// <summary>A parser with the limits and known names of the given options.</summary>
    public BatchParser(CollectorOptions options)
    {
        _names = new HashSet<string>(options.EventNames.Count > 0 ? options.EventNames : KnownEventNames.Defaults, StringComparer.Ordinal);
        _maxEvents = options.MaxEventsPerBatch;
        _maxFuture = TimeSpan.FromMinutes(options.MaxFutureMinutes);
        _maxPast = TimeSpan.FromDays(options.MaxPastDays);
    }

    /// <summary>Parses a body; throws <see cref="BatchRejectedException"/> when it is not a batch at all.</summary>
    public ParsedBatch Parse(ReadOnlyMemory<byte> body, DateTimeOffset now)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new BatchRejectedException(400, $"malformed JSON: {e.Message}");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new BatchRejectedException(400, "the body must be a JSON object with an \"events\" array");
            if (!root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
                throw new BatchRejectedException(400, "the body has no \"events\" array");
            var context = ReadContext(root);
            var count = events.GetArrayLength();
            if (count > _maxEvents)
                throw new BatchRejectedException(413, $"a batch holds at most {_maxEvents} events; this one has {count}");

            var valid = new List<CollectedEvent>(count);
            var validIndexes = new List<int>(count);
            var rejected = new List<RejectedEvent>();
            var index = 0;
            foreach (var element in events.EnumerateArray())
            {
                CollectedEvent? collected;
                string? reason;
                try
                {
                    reason = TryRead(element, now, out collected);
                    if (collected is not null) collected = collected with { Context = context };
                }
                catch (InvalidOperationException)
                {
                    // A string that cannot become .NET text (a lone surrogate escape, bytes that are not UTF-8)
                    // can never be stored; it spoils only its own event.
                    (reason, collected) = (InvalidText, null);
                }
                if (collected is not null)
                {
                    valid.Add(collected);
                    validIndexes.Add(index);
                }
                else rejected.Add(new RejectedEvent(index, ReadableEventId(element), reason!));
                index++;
            }
            return new ParsedBatch(valid, validIndexes, rejected);
        }
    }

    /// <summary>The batch's "context" object; missing, of the wrong kind or unreadable values are empty.</summary>
    private static BatchContext ReadContext(JsonElement root)
    {
        if (!root.TryGetProperty("context", out var context) || context.ValueKind != JsonValueKind.Object) return BatchContext.Unknown;
        return new BatchContext(Text("platform"), Text("os"), Text("deviceModel"), Text("locale"));

        string Text(string field)
        {
            if (!context.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String) return "";
            try
            {
                return BatchContext.Clean(v.GetString());
            }
            catch (InvalidOperationException)
            {
                return "";
            }
        }
    }

    private string? TryRead(JsonElement e, DateTimeOffset now, out CollectedEvent? collected)
    {
        collected = null;
        if (e.ValueKind != JsonValueKind.Object) return "an event must be a JSON object";
        if (!TryGuid(e, "eventId", out var eventId)) return "eventId must be a GUID of 36 characters";
        if (!TryGuid(e, "installId", out var installId)) return "installId must be a GUID of 36 characters";
        if (!e.TryGetProperty("session", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out var session) || session < 0)
            return "session must be an integer of 0 or more";
        if (!TryText(e, "timeUtc", 40, out var timeText) || !TryUtcTime(timeText!, out var time))
            return "timeUtc must be a UTC ISO-8601 time such as 2026-12-25T13:00:00.123Z";
        if (time > now + _maxFuture) return $"timeUtc {timeText} is more than {_maxFuture.TotalMinutes:0} minutes after the server's time";
        if (time < now - _maxPast) return $"timeUtc {timeText} is more than {_maxPast.TotalDays:0} days before the server's time";
        if (!TryText(e, "gameVersion", MaxFieldLength, out var version) || HasControl(version!))
            return "gameVersion must be text of 1 to 64 characters";
        if (!TryText(e, "name", MaxFieldLength, out var name)) return "name must be text of 1 to 64 characters";
        if (!_names.Contains(name!)) return $"unknown event name '{Shorten(name!)}'";
        if (!TryText(e, "operation", MaxFieldLength, out var operation) || !OperationPattern().IsMatch(operation!))
            return "operation must be a listener operation name of 1 to 64 letters, digits or underscores";
        if (!e.TryGetProperty("parameters", out var parameters) || parameters.ValueKind != JsonValueKind.Object)
            return "parameters must be a JSON object";
        var problem = WriteParameters(parameters, out var json, out var step, out var level);
        if (problem is not null) return problem;

        collected = new CollectedEvent(installId!, eventId!, session, time.ToUnixTimeMilliseconds(), version!, name!, operation!, json!, step, level);
        return null;
    }

    private static string? WriteParameters(JsonElement parameters, out string? json, out int? step, out int? level)
    {
        json = null;
        step = null;
        level = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var p in parameters.EnumerateObject())
            {
                var key = p.Name;
                if (key.Length is 0 or > MaxKeyLength || !IsWellFormed(key)) return "a parameter key must be text of 1 to 64 characters";
                if (!seen.Add(key)) return $"parameter '{key}' appears twice";
                if (seen.Count > MaxParameters) return $"an event holds at most {MaxParameters} parameters";
                var v = p.Value;
                switch (v.ValueKind)
                {
                    case JsonValueKind.Number:
                        if (v.TryGetInt64(out var whole))
                        {
                            writer.WriteNumber(key, whole);
                            if (whole is >= int.MinValue and <= int.MaxValue)
                            {
                                if (key == "CurrentStep") step = (int)whole;
                                else if (key == "CurrentLevel") level = (int)whole;
                            }
                        }
                        else if (v.TryGetDouble(out var real) && double.IsFinite(real)) writer.WriteNumber(key, real);
                        else return $"parameter '{key}' is a number out of range";
                        break;
                    case JsonValueKind.True:
                    case JsonValueKind.False:
                        writer.WriteBoolean(key, v.GetBoolean());
                        break;
                    case JsonValueKind.String:
                        var text = v.GetString()!;
                        if (text.Length > MaxTextLength) return $"parameter '{key}' is text longer than {MaxTextLength} characters";
                        if (!IsWellFormed(text)) return $"parameter '{key}' is not well-formed Unicode text";
                        writer.WriteString(key, text);
                        break;
                    default:
                        return $"parameter '{key}' must be a number, a boolean or text";
                }
            }
            writer.WriteEndObject();
        }
        json = Encoding.UTF8.GetString(buffer.WrittenSpan);
        return null;
    }

    private static bool TryGuid(JsonElement e, string field, out string? id)
    {
        id = null;
        if (!e.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String) return false;
        var text = v.GetString();
        if (text is null || text.Length != 36 || !Guid.TryParseExact(text, "D", out var guid)) return false;
        id = guid.ToString("D");
        return true;
    }

    private static bool TryText(JsonElement e, string field, int maxLength, out string? text)
    {
        text = null;
        if (!e.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String) return false;
        text = v.GetString();
        return text is { Length: > 0 } && text.Length <= maxLength && IsWellFormed(text);
    }

    /// <summary>Reads a UTC time in ISO-8601 form ending in Z or +00:00.</summary>
    internal static bool TryUtcTime(string text, out DateTimeOffset time)
    {
        time = default;
        if (!UtcTimePattern().IsMatch(text)) return false;
        return DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out time);
    }

    private static string? ReadableEventId(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("eventId", out var v) || v.ValueKind != JsonValueKind.String) return null;
        try
        {
            var text = v.GetString() ?? "";
            return IsWellFormed(text) ? Shorten(text) : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string Shorten(string text) => text.Length <= MaxFieldLength ? text : text[..MaxFieldLength] + "...";

    private static bool HasControl(string text) => text.Any(char.IsControl);

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}(\.\d{1,7})?(Z|[+-]00:00)$")]
    private static partial Regex UtcTimePattern();

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,63}$")]
    private static partial Regex OperationPattern();
}
