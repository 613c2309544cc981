/*
 * Turns a JSON request body into rows of an EventBatch in a single forward pass, with the texts in
 * the batch's shared buffer and rows pointing at them. Read walks the outer object and calls
 * ReadEvent per event, which gathers the fields, lets Check judge them, then adds a row or cuts
 * the buffer back and records a reason. A bad event costs only itself; a bad body throws
 * BatchRejectedException. Helpers that take the reader leave it on the last token of the value
 * they consumed, and the loops depend on that. Parse wraps Read for callers that want records.
 */
using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Analytics.Collector.Hosting;
using KiruGames.Analytics;

namespace Analytics.Collector.Ingest;

/// <summary>Reads a request body of the wire format in one pass and checks every event against the schema: the
/// events that pass become rows of an <see cref="EventBatch"/> (texts copied once into its buffer, no object per event),
/// the ones that do not are named with their reasons.</summary>
public sealed class BatchParser
{
    private const int MaxParameters = IngestContract.MaxParameters;
    private const int MaxKeyLength = IngestContract.MaxKeyLength;
    private const int MaxTextLength = IngestContract.MaxTextLength;
    private const int MaxFieldLength = IngestContract.MaxFieldLength;
    /// <summary>
    /// The longest time TryUtcTime accepts has 33 characters (19, a dot, 7 digits, +00:00). This
    /// limit also sizes its stack buffer.
    /// </summary>
    private const int MaxTimeLength = 40;

    // An escape (\uXXXX) is the longest spelling of one UTF-16 unit; text whose spelling is longer than this
    // times its limit is too long whatever it says.
    private const int LongestEscape = 6;

    private const string InvalidText = "the event holds text that is not well-formed Unicode (a lone surrogate or bytes that are not UTF-8)";

    /// <summary>
    /// Nesting deeper than this raises a JsonException, even inside members that are only skipped,
    /// and so refuses the whole body.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 16 };
    /// <summary>
    /// The writer does not check the order of calls, so WriteParameters has to keep the object well
    /// formed: a misplaced write there gives broken JSON, not an exception.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { SkipValidation = true };

    /// <summary>
    /// Starts as null on each thread, hence the ??= in Read; an initializer here would run for one
    /// thread only.
    /// </summary>
    [ThreadStatic]
    private static Utf8JsonWriter? t_writer;

    private readonly HashSet<string> _names;
    /// <summary>
    /// Looks names up by a span of characters, so no string is made per event. It is a view of the
    /// set above and shares its comparer.
    /// </summary>
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _nameLookup;
    private readonly int _maxEvents;
    private readonly TimeSpan _maxFuture;
    private readonly TimeSpan _maxPast;

    /// <summary>A parser with the limits and known names of the given options.</summary>
    public BatchParser(CollectorOptions options)
    {
        // The names are copied once, so later changes to the options' list have no effect here.
        // The comparison is ordinal: a name in other letter case is unknown.
        _names = new HashSet<string>(options.EventNames.Count > 0 ? options.EventNames : KnownEventNames.Defaults, StringComparer.Ordinal);
        _nameLookup = _names.GetAlternateLookup<ReadOnlySpan<char>>();
        _maxEvents = options.MaxEventsPerBatch;
        _maxFuture = TimeSpan.FromMinutes(options.MaxFutureMinutes);
        _maxPast = TimeSpan.FromDays(options.MaxPastDays);
    }

    /// <summary>Parses a body into records (the outbox report and tests; the ingest reads into a batch with <see cref="Read"/>).</summary>
    public ParsedBatch Parse(ReadOnlyMemory<byte> body, DateTimeOffset now)
    {
        // The rented batch is given up when this method returns, so the rows are turned into
        // records before that.
        using var batch = EventBatch.Rent();
        var rejected = new List<RejectedEvent>();
        Read(body.Span, now, batch, rejected);
        var valid = new List<CollectedEvent>(batch.Count);
        // Runs parallel to the valid events and holds their places in the request: of three events
        // with the middle one refused, it is [0, 2].
        var indexes = new List<int>(batch.Count);
        for (var i = 0; i < batch.Count; i++)
        {
            valid.Add(batch.ToCollected(i));
            indexes.Add(batch[i].Index);
        }
        return new ParsedBatch(valid, indexes, rejected);
    }

    /// <summary>Reads a body: every event that passes goes into <paramref name="batch"/>, every other one into
    /// <paramref name="rejected"/>; throws <see cref="BatchRejectedException"/> when the body is not a batch at all
    /// (the batch then holds part of it and is thrown away).</summary>
    public void Read(ReadOnlySpan<byte> body, DateTimeOffset now, EventBatch batch, List<RejectedEvent> rejected)
    {
        // Holds one unescaped text at a time, sized for a text at the limit that is spelled wholly
        // in escapes.
        var scratch = ArrayPool<byte>.Shared.Rent(MaxTextLength * LongestEscape + 16);
        // Holds the keys of one event's parameters end to end; four bytes is the most UTF-8 needs
        // for a character.
        var keys = ArrayPool<byte>.Shared.Rent(MaxParameters * MaxKeyLength * 4 + 16);
        // Rows already in the batch belong to an earlier body and must not get this one's context.
        var firstRow = batch.Count;
        // The parameters' writer is kept per thread and pointed at each batch in turn (reading never awaits).
        var writer = t_writer ??= new Utf8JsonWriter(batch.Text, WriterOptions);
        // A writer reused from an earlier call still points at that call's buffer, so it is turned
        // to this batch before anything is written.
        writer.Reset(batch.Text);
        try
        {
            var reader = new Utf8JsonReader(body, ReaderOptions);
            if (!reader.Read()) throw new BatchRejectedException(400, "malformed JSON: the body is empty");
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new BatchRejectedException(400, "the body must be a JSON object with an \"events\" array");
            var sawEvents = false;
            // Counts the events past the limit too, so the refusal can give the full number: with
            // a limit of 500 and 503 events, 0 to 499 are read, three are skipped, and the answer
            // is a 413 naming 503.
            var count = 0;
            TextRef platform = default, os = default, device = default, locale = default;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // Only the first "events" member is read; a repeated one falls through to the
                // branch that skips.
                if (!sawEvents && reader.ValueTextEquals("events"u8))
                {
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.StartArray) throw new BatchRejectedException(400, "the body has no \"events\" array");
                    sawEvents = true;
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        // Past the limit the rest is only read through, so a malformed body is still a 400.
                        if (count++ >= _maxEvents)
                        {
                            reader.Skip();
                            continue;
                        }
                        ReadEvent(ref reader, count - 1, now, batch, rejected, writer, scratch, keys);
                    }
                }
                else if (reader.ValueTextEquals("context"u8))
                {
                    reader.Read();
                    (platform, os, device, locale) = ReadContext(ref reader, batch.Text);
                }
                else
                {
                    // An unknown member does not refuse the body. Skip jumps to the matching end
                    // of an object or array and stays put on a plain value.
                    reader.Read();
                    reader.Skip();
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject) throw new BatchRejectedException(400, "malformed JSON: the body ends early");
            // Reading on after the closing brace makes the reader look at the rest of the body.
            // White space is accepted there, anything else becomes a 400.
            if (reader.Read()) throw new BatchRejectedException(400, "malformed JSON: there is more after the batch object");
            if (!sawEvents) throw new BatchRejectedException(400, "the body has no \"events\" array");
            if (count > _maxEvents) throw new BatchRejectedException(413, $"a batch holds at most {_maxEvents} events; this one has {count}");
            // The context may come before or after the events; every event of the batch gets it.
            batch.SetContext(firstRow, platform, os, device, locale);
        }
        catch (Exception e) when (e is JsonException or BatchRejectedException)
        {
            // The whole body is refused, so reasons for single events no longer apply. A
            // JsonException is turned into a BatchRejectedException because IngestEndpoint answers
            // other failures with 503, which would have the client send the same broken body
            // again.
            rejected.Clear();
            if (e is BatchRejectedException) throw;
            throw new BatchRejectedException(400, $"malformed JSON: {e.Message}");
        }
        finally
        {
            // Drops unflushed bytes before the writer is kept for the thread's next batch.
            writer.Reset();
            ArrayPool<byte>.Shared.Return(scratch);
            ArrayPool<byte>.Shared.Return(keys);
        }
    }

    /// <summary>The context object's four texts: cleaned, cut, empty when missing, of the wrong kind or unreadable.</summary>
    private static (TextRef, TextRef, TextRef, TextRef) ReadContext(ref Utf8JsonReader reader, ByteBuffer text)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            // A context of the wrong kind counts as none; default references stand for empty
            // texts.
            reader.Skip();
            return default;
        }
        string[] values = ["", "", "", ""];
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // The name has to be compared before the next Read, since ValueTextEquals looks at the
            // current token.
            var which = reader.ValueTextEquals("platform"u8) ? 0 : reader.ValueTextEquals("os"u8) ? 1
                : reader.ValueTextEquals("deviceModel"u8) ? 2 : reader.ValueTextEquals("locale"u8) ? 3 : -1;
            reader.Read();
            if (which >= 0 && reader.TokenType == JsonTokenType.String)
            {
                try
                {
                    // GetString throws InvalidOperationException on a lone surrogate or bytes that
                    // are not UTF-8. Only this value is then emptied; the events stay.
                    values[which] = BatchContext.Clean(reader.GetString());
                }
                catch (InvalidOperationException)
                {
                    values[which] = "";
                }
            }
            else reader.Skip();
        }
        // The texts are appended between events, never within one, so the cut that ReadEvent makes
        // for a refused event does not reach them.
        return (Put(values[0]), Put(values[1]), Put(values[2]), Put(values[3]));

        TextRef Put(string value) => text.Append(Encoding.UTF8.GetBytes(value));
    }

    // Where a top-level text of an event stands after reading.
    private enum Field : byte { Missing, WrongKind, TooLong, Invalid, Present }

    private ref struct EventFields
    {
        /// <summary>
        /// A new EventFields is all zeros, and zero is Missing, so a member that never turns up is
        /// already marked. Missing has to stay first in the enum.
        /// </summary>
        public Field EventId, InstallId, Session, Time, Version, Name, Operation, Parameters;
        public Guid EventGuid, InstallGuid;
        public int SessionValue;
        public TextRef TimeText, VersionText, NameText, OperationText, ParametersText;
        public string? ParameterProblem;
        /// <summary>
        /// Set by whichever text is malformed and never cleared; it takes precedence over the other
        /// reasons.
        /// </summary>
        public bool InvalidText;
        public int Step, Level;
        public bool HasStep, HasLevel;
        /// <summary>
        /// The text of an id that is not a GUID, shortened, so the refusal can still show the
        /// client which event is meant.
        /// </summary>
        public string? ReadableEventId;
    }

    /// <summary>
    /// Reads all members before judging, because they may come in any order and the reader has to
    /// reach the event's end even when it is refused. Texts go into the batch's buffer as they are
    /// met, which a refusal undoes.
    /// </summary>
    private void ReadEvent(ref Utf8JsonReader reader, int index, DateTimeOffset now, EventBatch batch, List<RejectedEvent> rejected,
        Utf8JsonWriter writer, byte[] scratch, byte[] keys)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            rejected.Add(new RejectedEvent(index, null, "an event must be a JSON object"));
            return;
        }
        var text = batch.Text;
        // The buffer's length before this event: the point to cut back to if it is refused.
        var start = text.Length;
        var f = new EventFields();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("eventId"u8)) { reader.Read(); f.EventId = ReadGuid(ref reader, scratch, out f.EventGuid, ref f.InvalidText, out f.ReadableEventId); }
            else if (reader.ValueTextEquals("installId"u8)) { reader.Read(); f.InstallId = ReadGuid(ref reader, scratch, out f.InstallGuid, ref f.InvalidText, out _); }
            else if (reader.ValueTextEquals("session"u8))
            {
                reader.Read();
                // TryGetInt32 fails on fractions and on values outside the int range, so 3 passes
                // while 3.5, -1 and 3000000000 are refused.
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out f.SessionValue) && f.SessionValue >= 0) f.Session = Field.Present;
                else { f.Session = Field.WrongKind; reader.Skip(); }
            }
            else if (reader.ValueTextEquals("timeUtc"u8)) { reader.Read(); f.Time = ReadText(ref reader, text, MaxTimeLength, out f.TimeText, ref f.InvalidText); }
            else if (reader.ValueTextEquals("gameVersion"u8)) { reader.Read(); f.Version = ReadText(ref reader, text, MaxFieldLength, out f.VersionText, ref f.InvalidText); }
            else if (reader.ValueTextEquals("name"u8)) { reader.Read(); f.Name = ReadText(ref reader, text, MaxFieldLength, out f.NameText, ref f.InvalidText); }
            else if (reader.ValueTextEquals("operation"u8)) { reader.Read(); f.Operation = ReadText(ref reader, text, MaxFieldLength, out f.OperationText, ref f.InvalidText); }
            else if (reader.ValueTextEquals("parameters"u8))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    f.Parameters = Field.WrongKind;
                    reader.Skip();
                }
                else
                {
                    f.Parameters = Field.Present;
                    // The parameters' place is measured by how far the buffer grows, which works
                    // because WriteParameters flushes the writer before it returns without a
                    // problem.
                    var at = text.Length;
                    f.ParameterProblem = WriteParameters(ref reader, writer, scratch, keys, ref f);
                    f.ParametersText = new TextRef(at, text.Length - at);
                }
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }

        var time = default(DateTimeOffset);
        // Malformed text comes first, since Check decodes and compares texts. Check does not run
        // in that case, so the time keeps its default and is not used.
        var reason = f.InvalidText ? InvalidText : Check(ref f, text, now, out time);
        if (reason is not null)
        {
            // Takes back the event's texts, including parameter bytes the writer may already have
            // handed to the buffer.
            text.Length = start;
            // The id is the parsed GUID, else the shortened text that was sent, else null when it
            // was missing, no text or unreadable.
            rejected.Add(new RejectedEvent(index, f.EventId == Field.Present ? f.EventGuid.ToString("D") : f.ReadableEventId, reason));
            return;
        }
        batch.Add(new EventRow
        {
            Index = index, InstallId = f.InstallGuid, EventId = f.EventGuid, Session = f.SessionValue, TimeMs = time.ToUnixTimeMilliseconds(),
            Step = f.Step, HasStep = f.HasStep, Level = f.Level, HasLevel = f.HasLevel,
            Version = f.VersionText, Name = f.NameText, Operation = f.OperationText, Parameters = f.ParametersText,
        });
    }

    /// <summary>The first rule the event breaks, in the order the reasons are documented; none when it passes.</summary>
    private string? Check(ref EventFields f, ByteBuffer text, DateTimeOffset now, out DateTimeOffset time)
    {
        time = default;
        // Each text is used only after its field is known to be Present; a reference of any other
        // field is empty. Keep that order when adding a rule.
        if (f.EventId != Field.Present) return "eventId must be a GUID of 36 characters";
        if (f.InstallId != Field.Present) return "installId must be a GUID of 36 characters";
        if (f.Session != Field.Present) return "session must be an integer of 0 or more";
        if (f.Time != Field.Present || !TryUtcTime(text[f.TimeText], out time))
            return "timeUtc must be a UTC ISO-8601 time such as 2026-12-25T13:00:00.123Z";
        // Both bounds are inclusive: with 10 minutes allowed and a server time of 12:00:00,
        // 12:10:00 passes and 12:10:00.001 does not.
        if (time > now + _maxFuture) return $"timeUtc {Encoding.UTF8.GetString(text[f.TimeText])} is more than {_maxFuture.TotalMinutes:0} minutes after the server's time";
        if (time < now - _maxPast) return $"timeUtc {Encoding.UTF8.GetString(text[f.TimeText])} is more than {_maxPast.TotalDays:0} days before the server's time";
        if (f.Version != Field.Present || HasControl(text[f.VersionText])) return "gameVersion must be text of 1 to 64 characters";
        if (f.Name != Field.Present) return "name must be text of 1 to 64 characters";
        if (!IsKnownName(text[f.NameText])) return $"unknown event name '{Shorten(Encoding.UTF8.GetString(text[f.NameText]))}'";
        if (f.Operation != Field.Present || !IsOperation(text[f.OperationText]))
            return "operation must be a listener operation name of 1 to 64 letters, digits or underscores";
        if (f.Parameters != Field.Present) return "parameters must be a JSON object";
        // A problem found while the parameters were being read is reported last, after the rules
        // for the other fields.
        return f.ParameterProblem;
    }

    /// <summary>Streams the parameters object into the batch's text as compact JSON, checking each parameter.</summary>
    private static string? WriteParameters(ref Utf8JsonReader reader, Utf8JsonWriter writer, byte[] scratch, byte[] keys, ref EventFields f)
    {
        // Holds the first problem only. Once it is set, the remaining parameters are read through
        // unchecked, so the reader still ends on the object's closing brace.
        string? problem = null;
        // Where each key ends in the keys buffer: "A" then "Step" are stored as AStep with ends 1
        // and 5, so the second key is bytes 1 to 5.
        Span<int> keyEnds = stackalloc int[MaxParameters + 1];
        var keyCount = 0;
        var keyBytes = 0;
        // Makes this object a new root for the writer, which would otherwise continue after the
        // previous event's object.
        writer.Reset();
        writer.WriteStartObject();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (problem is not null)
            {
                reader.Read();
                reader.Skip();
                continue;
            }
            // The key, unescaped, kept beside the earlier ones to find a key given twice.
            var keyField = Unescape(ref reader, keys.AsSpan(keyBytes), MaxKeyLength, out var keyLength, ref f.InvalidText);
            var key = keys.AsSpan(keyBytes, keyField == Field.Present ? keyLength : 0);
            if (keyField != Field.Present || key.Length == 0)
            {
                problem = keyField == Field.Invalid ? InvalidText : "a parameter key must be text of 1 to 64 characters";
                reader.Read();
                reader.Skip();
                continue;
            }
            for (var k = 0; k < keyCount && problem is null; k++)
                if (keys.AsSpan(k == 0 ? 0 : keyEnds[k - 1], keyEnds[k] - (k == 0 ? 0 : keyEnds[k - 1])).SequenceEqual(key))
                    problem = $"parameter '{Encoding.UTF8.GetString(key)}' appears twice";
            // Checked before the key is stored, so the key count stays within the limit the
            // buffers are sized for.
            if (problem is null && keyCount == MaxParameters) problem = $"an event holds at most {MaxParameters} parameters";
            if (problem is not null)
            {
                reader.Read();
                reader.Skip();
                continue;
            }
            keyBytes += key.Length;
            keyEnds[keyCount++] = keyBytes;

            reader.Read();
            switch (reader.TokenType)
            {
                case JsonTokenType.Number:
                    // Whole numbers are tried first because a double would round large ones:
                    // 9007199254740993 is kept exactly. Fractions go on as doubles, and a number
                    // such as 1e400, which has no finite double, is refused.
                    if (reader.TryGetInt64(out var whole))
                    {
                        writer.WriteNumber(key, whole);
                        // The step and level are lifted into the row only when they fit an int; a
                        // larger value stays in the parameters alone.
                        if (whole is >= int.MinValue and <= int.MaxValue)
                        {
                            if (key.SequenceEqual("CurrentStep"u8)) (f.Step, f.HasStep) = ((int)whole, true);
                            else if (key.SequenceEqual("CurrentLevel"u8)) (f.Level, f.HasLevel) = ((int)whole, true);
                        }
                    }
                    else if (reader.TryGetDouble(out var real) && double.IsFinite(real)) writer.WriteNumber(key, real);
                    else problem = $"parameter '{Encoding.UTF8.GetString(key)}' is a number out of range";
                    break;
                case JsonTokenType.True:
                case JsonTokenType.False:
                    writer.WriteBoolean(key, reader.TokenType == JsonTokenType.True);
                    break;
                case JsonTokenType.String:
                    // The scratch buffer is overwritten by the next text, so the value is handed
                    // to the writer at once.
                    var valueField = Unescape(ref reader, scratch, MaxTextLength, out var valueLength, ref f.InvalidText);
                    if (valueField == Field.Present) writer.WriteString(key, scratch.AsSpan(0, valueLength));
                    else problem = valueField == Field.Invalid ? InvalidText : $"parameter '{Encoding.UTF8.GetString(key)}' is text longer than {MaxTextLength} characters";
                    break;
                default:
                    // Reached by null, objects and arrays; Skip passes over nested content so that
                    // the loop finds the next key.
                    reader.Skip();
                    problem = $"parameter '{Encoding.UTF8.GetString(key)}' must be a number, a boolean or text";
                    break;
            }
        }
        writer.WriteEndObject();
        if (problem is not null)
        {
            // What was written of a refused event's parameters goes with it.
            writer.Reset();
            return problem;
        }
        // Needed before returning: ReadEvent measures the buffer next, and the following field is
        // written right behind these bytes.
        writer.Flush();
        return null;
    }

    /// <summary>A top-level text copied (unescaped) into the batch's buffer.</summary>
    private static Field ReadText(ref Utf8JsonReader reader, ByteBuffer text, int maxChars, out TextRef value, ref bool invalid)
    {
        value = default;
        if (reader.TokenType != JsonTokenType.String)
        {
            reader.Skip();
            return Field.WrongKind;
        }
        // The spelling's length in bytes, escapes not yet resolved. ValueSpan holds the whole
        // token because the body is one span.
        var spelled = reader.ValueSpan.Length;
        if (spelled > maxChars * LongestEscape) return Field.TooLong;
        // Unescaping never lengthens a text, so the spelled length is room enough. The bytes count
        // only after Advance; a return before it leaves the buffer as it was.
        var field = Unescape(ref reader, text.GetSpan(spelled), maxChars, out var length, ref invalid);
        // An empty text is treated like a missing one.
        if (field != Field.Present || length == 0) return field == Field.Present ? Field.Missing : field;
        // The reference is taken before Advance, while the buffer's length is still the start of
        // the text.
        value = new TextRef(text.Length, length);
        text.Advance(length);
        return Field.Present;
    }

    /// <summary>The current string token's UTF-8 text, unescaped into <paramref name="into"/>: present, too long (in
    /// UTF-16 units, as the limits are documented) or not well-formed Unicode.</summary>
    private static Field Unescape(ref Utf8JsonReader reader, Span<byte> into, int maxChars, out int length, ref bool invalid)
    {
        length = 0;
        var spelled = reader.ValueSpan.Length;
        // CopyString throws when the target is too small, so the room is checked first, against
        // the spelled length.
        if (spelled > (long)maxChars * LongestEscape || spelled > into.Length) return Field.TooLong;
        try
        {
            length = reader.CopyString(into);
        }
        catch (InvalidOperationException)
        {
            invalid = true;
            return Field.Invalid;
        }
        var value = into[..length];
        if (!Utf8.IsValid(value))
        {
            invalid = true;
            return Field.Invalid;
        }
        // A text never has more UTF-16 units than bytes, so counting is needed only when the bytes
        // exceed the limit: 64 times "é" is 128 bytes but 64 units and passes a limit of 64.
        if (length > maxChars && Encoding.UTF8.GetCharCount(value) > maxChars) return Field.TooLong;
        return Field.Present;
    }

    private static Field ReadGuid(ref Utf8JsonReader reader, byte[] scratch, out Guid id, ref bool invalid, out string? readable)
    {
        id = default;
        readable = null;
        if (reader.TokenType != JsonTokenType.String)
        {
            reader.Skip();
            return Field.WrongKind;
        }
        // The limit is as wide as the scratch buffer allows, not 36, so that a wrong id is still
        // decoded and can be shown in the answer.
        var field = Unescape(ref reader, scratch, scratch.Length / LongestEscape, out var length, ref invalid);
        if (field != Field.Present) return field;
        var text = scratch.AsSpan(0, length);
        // Only the hyphenated form without braces passes; the last test makes sure that no
        // characters are left over.
        if (text.Length == 36 && Utf8Parser.TryParse(text, out id, out var used, 'D') && used == 36) return Field.Present;
        // Only a refused id is kept as text, for the answer; a good one is answered from its value.
        readable = Shorten(Encoding.UTF8.GetString(text));
        return Field.WrongKind;
    }

    private bool IsKnownName(ReadOnlySpan<byte> name)
    {
        // ReadText has already held the name to MaxFieldLength units, so it fits; a longer one
        // would fail the conversion and count as unknown.
        Span<char> chars = stackalloc char[MaxFieldLength];
        return Encoding.UTF8.TryGetChars(name, chars, out var written) && _nameLookup.Contains(chars[..written]);
    }

    private static bool IsOperation(ReadOnlySpan<byte> operation)
    {
        // The first character must be a letter: "Show_2" passes, "2nd" and "_x" do not. Bytes
        // outside ASCII fail both tests, so bytes and characters are the same number here.
        if (operation.Length is 0 or > MaxFieldLength || !char.IsAsciiLetter((char)operation[0])) return false;
        foreach (var b in operation)
            if (!char.IsAsciiLetterOrDigit((char)b) && b != (byte)'_') return false;
        return true;
    }

    private static bool HasControl(ReadOnlySpan<byte> text)
    {
        // Goes by whole characters because the controls U+0080 to U+009F take two bytes in UTF-8,
        // which a test of single bytes would misjudge.
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf8(text, out var rune, out var used);
            if (Rune.IsControl(rune)) return true;
            text = text[used..];
        }
        return false;
    }

    /// <summary>Reads a UTC time in ISO-8601 form ending in Z or +00:00.</summary>
    internal static bool TryUtcTime(string text, out DateTimeOffset time) => TryUtcTime(Encoding.UTF8.GetBytes(text), out time);

    private static bool TryUtcTime(ReadOnlySpan<byte> text, out DateTimeOffset time)
    {
        time = default;
        // yyyy-MM-ddTHH:mm:ss, then an optional fraction of 1 to 7 digits, then Z or +00:00 / -00:00.
        if (text.Length < 20 || text.Length > MaxTimeLength) return false;
        // A d stands for a digit; the other characters have to match as they are.
        ReadOnlySpan<byte> shape = "dddd-dd-ddTdd:dd:dd"u8;
        for (var i = 0; i < shape.Length; i++)
            if (shape[i] == (byte)'d' ? !char.IsAsciiDigit((char)text[i]) : text[i] != shape[i]) return false;
        var rest = text[shape.Length..];
        if (rest[0] == (byte)'.')
        {
            // Counts the digits after the dot: ".123Z" gives 3 and leaves "Z". A dot without
            // digits is refused.
            var digits = 0;
            while (digits + 1 < rest.Length && char.IsAsciiDigit((char)rest[digits + 1])) digits++;
            if (digits is 0 or > 7) return false;
            rest = rest[(digits + 1)..];
        }
        if (!(rest.SequenceEqual("Z"u8) || rest.SequenceEqual("+00:00"u8) || rest.SequenceEqual("-00:00"u8))) return false;
        Span<char> chars = stackalloc char[MaxTimeLength];
        // The checks above let only ASCII through, so each byte is one character.
        for (var i = 0; i < text.Length; i++) chars[i] = (char)text[i];
        // The shape says nothing about the values, so the parser still has to refuse dates such as
        // 2026-02-30.
        return DateTimeOffset.TryParse(chars[..text.Length], CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out time);
    }

    /// <summary>
    /// Bounds how much of a client's own text is repeated in a reason.
    /// </summary>
    private static string Shorten(string text) => text.Length <= MaxFieldLength ? text : text[..MaxFieldLength] + "...";
}
