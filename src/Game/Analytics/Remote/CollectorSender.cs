/*
 * Posts stored analytics events to a collector over HTTP from one background loop and removes them
 * from the outbox according to the reply. Start launches RunAsync, which waits for the outbox
 * writer and then repeats SendOnceAsync: read rows, set aside broken ones, build a body, post it,
 * and turn the status into settling, a smaller batch or a back-off. The bool passed back up
 * decides whether the loop goes on at once or idles until a commit nudges it. Batch size, back-off
 * and the warning flags change only inside that loop, while the counters go through Interlocked so
 * other threads can read them. A row stays until it is settled, so an event can be posted twice; a
 * "duplicate" verdict therefore counts as delivered.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace KiruGames.Analytics;

/// <summary>
/// Sends the outbox to the collector in the background: oldest events first, in batches; an event
/// leaves the outbox only once the collector's answer names its fate. Timeouts, server errors,
/// refusals of the key, redirects and answers that are not the collector's back off and retry; a
/// batch the collector calls malformed is dropped and logged.
/// </summary>
internal sealed class CollectorSender : IDisposable
{
    private const string IngestKeyHeader = IngestContract.KeyHeader;
    /// <summary>
    /// Caps one log line, not the refusals themselves: with 7 refused events the line gives the
    /// total of 7, lists 5 and ends in " ...".
    /// </summary>
    private const int MaxLoggedRefusals = 5;

    /// <summary>The most of an answer read; the collector's answer to a full batch with every reason fits well within it.</summary>
    internal const int MaxAnswerBytes = 1024 * 1024;

    private readonly AnalyticsClientSettings _settings;
    private readonly AnalyticsLogQueue _log;
    private readonly OutboxWriter _writer;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Starts empty, so the first idle wait really waits. The high maximum matters because two
    /// racing nudges may both see a count of 0 and both release; that costs one extra pass instead
    /// of an exception.
    /// </summary>
    private readonly SemaphoreSlim _wake = new(0, int.MaxValue);
#pragma warning disable RS0030 // The sender's own thread: retry jitter must differ between clients, and no frame reads it.
    private readonly Random _jitter = new();
#pragma warning restore RS0030
    /// <summary>
    /// Null until Start has run; Dispose relies on this to skip the wait when no loop exists.
    /// </summary>
    private Task? _loop;
    /// <summary>
    /// Current upper limit of rows per request. A 413 answer lowers it and nothing raises it again
    /// during the life of this sender.
    /// </summary>
    private int _batchSize;
    /// <summary>
    /// Base of the next back-off wait: BackOffAsync doubles it up to MaxBackoff, and a batch
    /// settled by verdicts puts it back to InitialBackoff.
    /// </summary>
    private TimeSpan _backoff;
    private long _sentEvents;
    private long _requests;
    private long _refusedEvents;
    /// <summary>
    /// Both flags keep a lasting fault from logging on every retry; SettleAsync clears them, so a
    /// fault that returns after a success is logged again.
    /// </summary>
    private bool _warnedNotAnAnswer;
    private bool _warnedRedirect;

    public CollectorSender(AnalyticsClientSettings settings, AnalyticsLogQueue log, OutboxWriter writer)
    {
        _settings = settings;
        _log = log;
        _writer = writer;
        // At least 1, since a batch of 0 rows would look like an empty outbox and nothing would
        // ever be sent.
        _batchSize = Math.Clamp(settings.BatchSize, 1, 500);
        _backoff = settings.InitialBackoff;
        // Redirects are never followed: the ingest key would go along to whatever address they name.
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false }) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Events the collector has settled so far.</summary>
    public long SentEvents => Interlocked.Read(ref _sentEvents);

    /// <summary>Events refused for good (or set aside as unreadable) in this run.</summary>
    public long RefusedEvents => Interlocked.Read(ref _refusedEvents);

    /// <summary>The last of them: id, name and reason; null before the first.</summary>
    public string? LastRefusal { get; private set; }

    /// <summary>Requests made so far.</summary>
    public long Requests => Interlocked.Read(ref _requests);

    public void Start()
    {
        // A second call does nothing, which keeps a single loop and a single subscription to
        // Committed.
        if (_loop is not null) return;
        _writer.Committed += Nudge;
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Wakes the sender early (new events were committed).</summary>
    public void Nudge()
    {
        // Nudges that arrive during a request collapse into one permit, so many commits cause one
        // early pass, not one pass each.
        if (_wake.CurrentCount == 0) _wake.Release();
    }

    public void Dispose()
    {
        // The order matters: first no more nudges, then cancel, then give the loop up to 5 seconds
        // to leave, and only then dispose the client and the token source it uses.
        _writer.Committed -= Nudge;
        _stop.Cancel();
        try
        {
            // Wait throws AggregateException when the loop ended cancelled, which happens if the
            // stop comes while it waits for the writer or backs off after an exception. That is a
            // normal way to end here, so it is swallowed.
            _loop?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _http.Dispose();
        _stop.Dispose();
    }

    private async Task RunAsync()
    {
        var token = _stop.Token;
        _writer.Ready.Wait(token);
        // With no open outbox there is nothing to read, so the loop ends for good and later nudges
        // have no effect.
        if (!_writer.IsOpen) return;
        // The loop opens its own outbox object on the writer's connection string and disposes it
        // when it ends.
        using var outbox = new AnalyticsOutbox(_writer.ConnectionString);
        while (!token.IsCancellationRequested)
        {
            bool more;
            try
            {
                more = await SendOnceAsync(outbox, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex)
            {
                _log.Error($"Analytics sending failed and will be tried again: {ex.Message}");
                // The back-off below is already the wait for this failure; true keeps the idle
                // wait from being added to it.
                more = true;
                await BackOffAsync(null, token).ConfigureAwait(false);
            }
            if (!more) await WaitAsync(_settings.IdleWait, token).ConfigureAwait(false);
        }
    }

    /// <summary>One request; true when the next one should go at once (more may be waiting, or a failure has had its back-off wait).</summary>
    private async Task<bool> SendOnceAsync(AnalyticsOutbox outbox, CancellationToken token)
    {
        var rows = outbox.ReadOldest(_batchSize);
        if (rows.Count == 0) return false;
        SetAsideUnreadable(outbox, rows);
        // Every row read was unreadable and is now set aside, so the next read can reach the rows
        // behind them without an idle wait.
        if (rows.Count == 0) return true;
        var body = BuildBody(rows, _settings.MaxBodyBytes, out var count);
        // From here on rows holds exactly what the body holds, so the attempt marks, the verdicts
        // and the logged counts cover only events really sent. The rows cut off stay in the outbox
        // for a later request.
        if (count < rows.Count) rows.RemoveRange(count, rows.Count - count);
        var seqs = rows.ConvertAll(r => r.Seq);
        // Done before the request, so the attempt is recorded even when the send then fails or
        // times out.
        outbox.MarkAttempted(seqs);

        using var request = new HttpRequestMessage(HttpMethod.Post, EventsAddress(_settings.Url!));
        request.Content = new ByteArrayContent(body);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (!string.IsNullOrEmpty(_settings.Key)) request.Headers.TryAddWithoutValidation(IngestKeyHeader, _settings.Key);

        HttpResponseMessage response;
        // One deadline covers both the headers and the body, since ReadAnswerAsync gets the same
        // token. It is linked to the stop token, so the filter below has to check that one to tell
        // a timeout from a shutdown.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(_settings.RequestTimeout);
        Interlocked.Increment(ref _requests);
        try
        {
            // Returning at the headers keeps HttpClient from buffering the body, which lets
            // ReadAnswerAsync enforce its size limit.
            response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            _log.Warning($"The analytics collector did not answer within {_settings.RequestTimeout.TotalSeconds:0.#} s; {rows.Count} events stay in the outbox.");
            await BackOffAsync(null, token).ConfigureAwait(false);
            return true;
        }
        catch (HttpRequestException ex)
        {
            _log.Warning($"The analytics collector cannot be reached ({ex.Message}); {rows.Count} events stay in the outbox.");
            await BackOffAsync(null, token).ConfigureAwait(false);
            return true;
        }

        using (response)
        {
            var status = (int)response.StatusCode;
            if (status is >= 300 and < 400) return await RedirectedAsync(response, rows.Count, token).ConfigureAwait(false);
            var (answer, unread) = await ReadAnswerAsync(response, timeout.Token).ConfigureAwait(false);
            // ReadAnswerAsync reports a cancelled read as an unfinished answer. On shutdown this
            // line leaves before that could be logged or handled as a bad answer.
            token.ThrowIfCancellationRequested();
            if (status is >= 200 and < 300)
            {
                var verdicts = answer is null ? null : CollectorAnswer.TryRead(answer);
                // Exactly one of answer and unread is null, so Describe runs only when there is a
                // body to describe.
                if (verdicts is null) return await NotAnAnswerAsync(status, unread ?? Describe(response, answer!), rows.Count, token).ConfigureAwait(false);
                return await SettleAsync(outbox, rows, status, verdicts, token).ConfigureAwait(false);
            }
            switch (status)
            {
                case 400:
                    // Dropping a batch needs proof that the collector itself spoke: a 400 without
                    // an "error" text may come from something in between, so it backs off and
                    // keeps the events.
                    var error = answer is null ? null : CollectorAnswer.ErrorOf(answer);
                    if (error is null) return await NotAnAnswerAsync(status, unread ?? Describe(response, answer!), rows.Count, token).ConfigureAwait(false);
                    Settle(outbox, [], rows.ConvertAll(r => (r, "the collector refused its batch as malformed: " + Shorten(error))));
                    _log.Error($"The analytics collector refused a batch of {rows.Count} events as malformed ({Shorten(error)}); the batch was dropped.");
                    return true;
                case 401:
                    _log.Warning($"The analytics collector refused the ingest key; {rows.Count} events stay in the outbox.");
                    await BackOffAsync(null, token).ConfigureAwait(false);
                    return true;
                case 413:
                    // A single event cannot be split further; keeping it would block the head of
                    // the outbox with the same 413 each time.
                    if (rows.Count == 1)
                    {
                        Settle(outbox, [], [(rows[0], "too large for the collector even alone")]);
                        _log.Error($"The analytics event {rows[0].EventId} ('{rows[0].Name}') is too large for the collector even alone; it was dropped.");
                        return true;
                    }
                    // Halves what was actually sent, not the old limit, because BuildBody may
                    // already have cut the batch: 80 rows sent under a limit of 100 give a new
                    // limit of 40. The retry needs no back-off, as the smaller batch is a
                    // different request and the halving ends at 1.
                    _batchSize = Math.Max(1, rows.Count / 2);
                    _log.Info($"The analytics collector found a batch too large; batches now hold at most {_batchSize} events.");
                    return true;
                case 429:
                    await BackOffAsync(RetryAfter(response), token).ConfigureAwait(false);
                    return true;
                default:
                    _log.Warning($"The analytics collector answered {status}; {rows.Count} events stay in the outbox.");
                    await BackOffAsync(RetryAfter(response), token).ConfigureAwait(false);
                    return true;
            }
        }
    }

    // Only the events the answer names leave the outbox: stored ones go, refused ones go into the table of refusals.
    private async Task<bool> SettleAsync(AnalyticsOutbox outbox, List<OutboxRow> rows, int status, List<CollectorVerdict> verdicts, CancellationToken token)
    {
        // Maps ids back to rows, so verdicts may come in any order. If two rows share an id, the
        // first one, the older, is kept.
        var byId = new Dictionary<Guid, OutboxRow>(rows.Count);
        foreach (var r in rows)
            if (Guid.TryParse(r.EventId, out var id)) byId.TryAdd(id, r);
        var delivered = new List<long>(rows.Count);
        var refused = new List<(OutboxRow Row, string Reason)>();
        foreach (var v in verdicts)
        {
            // Removing the row on its first verdict means a repeated verdict or an unknown id is
            // ignored and no row is settled twice.
            if (!byId.Remove(v.EventId, out var row)) continue;
            if (v.Refused) refused.Add((row, v.Reason));
            else delivered.Add(row.Seq);
        }
        // Nothing would leave the outbox, so going on at once would post the same batch in a tight
        // loop; it is handled as a foreign answer and backs off.
        if (delivered.Count == 0 && refused.Count == 0)
            return await NotAnAnswerAsync(status, "an answer that names none of the batch's events", rows.Count, token).ConfigureAwait(false);
        Settle(outbox, delivered, refused);
        // Refused events count here as well, because they are settled too; Settle has already
        // added them to the refused counter.
        Interlocked.Add(ref _sentEvents, delivered.Count + refused.Count);
        LogRefused(refused, rows.Count);
        _backoff = _settings.InitialBackoff;
        _warnedNotAnAnswer = false;
        _warnedRedirect = false;
        // A full batch suggests more rows are waiting, so the count is asked for only after a
        // short one. Events the answer left unnamed are still stored and go out again.
        return rows.Count >= _batchSize || outbox.Count > 0;
    }

    /// <summary>
    /// Shared by verdicts, dropped batches and unreadable rows. The outbox is changed first, so if
    /// that throws, the counter and LastRefusal do not claim a refusal that was not stored.
    /// </summary>
    private void Settle(AnalyticsOutbox outbox, List<long> delivered, List<(OutboxRow Row, string Reason)> refused)
    {
        outbox.Settle(delivered, refused);
        if (refused.Count == 0) return;
        var last = refused[^1];
        LastRefusal = $"{last.Row.EventId} '{last.Row.Name}': {Shorten(last.Reason)}";
        Interlocked.Add(ref _refusedEvents, refused.Count);
    }

    // A captive portal's page, a proxy's text or a lying server: nothing is settled, and the log says so once.
    private async Task<bool> NotAnAnswerAsync(int status, string what, int count, CancellationToken token)
    {
        if (!_warnedNotAnAnswer)
        {
            _warnedNotAnAnswer = true;
            _log.Warning($"The analytics collector's address answered {status} with {what}, not the collector's answer; {count} events stay in the outbox and are sent again later.");
        }
        await BackOffAsync(null, token).ConfigureAwait(false);
        return true;
    }

    // The key goes only to the configured address, so no redirect is followed.
    private async Task<bool> RedirectedAsync(HttpResponseMessage response, int count, CancellationToken token)
    {
        if (!_warnedRedirect)
        {
            _warnedRedirect = true;
            var target = response.Headers.Location;
            var where = target is null ? "no address" : target.IsAbsoluteUri ? AnalyticsClientSettings.SafeAddress(target) : "another path";
            _log.Warning($"The analytics collector's address answered {(int)response.StatusCode}, a redirect to {where}; redirects are not followed, so {count} events stay in the outbox (set the collector's own address).");
        }
        await BackOffAsync(null, token).ConfigureAwait(false);
        return true;
    }

    /// <summary>The answer's body, read up to <see cref="MaxAnswerBytes"/>; null with what went wrong when it could not be read whole.</summary>
    private static async Task<(byte[]? Body, string? Problem)> ReadAnswerAsync(HttpResponseMessage response, CancellationToken token)
    {
        // Turns away a declared oversize before reading anything. A missing length does not match
        // the pattern and falls through to the running check in the loop.
        if (response.Content.Headers.ContentLength is > MaxAnswerBytes and var length)
            return (null, $"an answer of {length} bytes (more than the {MaxAnswerBytes} read)");
        try
        {
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                // Checked before the chunk is stored, so the buffer never passes the limit:
                // exactly 1048576 bytes are accepted, one more is not.
                if (buffer.Length + read > MaxAnswerBytes) return (null, $"an answer longer than {MaxAnswerBytes} bytes");
                buffer.Write(chunk, 0, read);
            }
            return (buffer.ToArray(), null);
        }
        catch (OperationCanceledException)
        {
            return (null, "an answer that did not finish in time");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException)
        {
            return (null, $"an answer cut short ({ex.Message})");
        }
    }

    private static string Describe(HttpResponseMessage response, byte[] body) =>
        $"{response.Content.Headers.ContentType?.MediaType ?? "an untyped body"} of {body.Length} bytes";

    // A row that cannot become an event of the wire format would fail every batch it is in; it is set aside instead.
    private void SetAsideUnreadable(AnalyticsOutbox outbox, List<OutboxRow> rows)
    {
        List<(OutboxRow Row, string Reason)>? unreadable = null;
        // Walks backwards so that RemoveAt does not shift rows still to be checked; inserting at
        // the front restores oldest-first order for the log and the refusals.
        for (var i = rows.Count - 1; i >= 0; i--)
        {
            var problem = Unreadable(rows[i]);
            if (problem is null) continue;
            (unreadable ??= []).Insert(0, (rows[i], problem));
            rows.RemoveAt(i);
        }
        if (unreadable is null) return;
        Settle(outbox, [], unreadable);
        var first = unreadable[0];
        _log.Warning($"{unreadable.Count} analytics events in the outbox could not be read and were set aside, not sent: {first.Row.EventId} ({first.Reason}){(unreadable.Count > 1 ? " ..." : "")}");
    }

    /// <summary>
    /// Returns null for a row that can be sent, otherwise the reason it cannot. It must run before
    /// Write, whose raw JSON output throws on invalid parameters and would fail the whole batch.
    /// </summary>
    internal static string? Unreadable(OutboxRow row)
    {
        // Only the hyphenated form passes, which is stricter than the parse in SettleAsync, so
        // every row sent can be matched to a verdict.
        if (!Guid.TryParseExact(row.EventId, "D", out _)) return "its event id is not a GUID";
        try
        {
            using var document = JsonDocument.Parse(row.Parameters);
            return document.RootElement.ValueKind == JsonValueKind.Object ? null : "its parameters are not a JSON object";
        }
        catch (JsonException ex)
        {
            return $"its parameters are not JSON: {Shorten(ex.Message)}";
        }
    }

    /// <summary>The events address under a base address, which may or may not end with "/".</summary>
    internal static Uri EventsAddress(Uri baseUrl)
    {
        // Joining a relative path to a base without a closing slash replaces the last segment:
        // "a/b" with "x" gives "a/x", while "a/b/" gives "a/b/x".
        var root = baseUrl.AbsoluteUri.EndsWith('/') ? baseUrl : new Uri(baseUrl.AbsoluteUri + "/");
        return new Uri(root, IngestContract.EventsPath);
    }

    /// <summary>The request body for the leading rows that fit <paramref name="maxBytes"/> (at least one).</summary>
    internal static byte[] BuildBody(IReadOnlyList<OutboxRow> rows, int maxBytes, out int count)
    {
        // Needs at least one row. It halves until the body fits, so 100 rows of which 60 would fit
        // are sent as 50. One row is returned even above the limit, leaving the collector to judge
        // it.
        count = rows.Count;
        while (true)
        {
            var body = Write(rows, count);
            if (body.Length <= maxBytes || count == 1) return body;
            count = Math.Max(1, count / 2);
        }
    }

    private static byte[] Write(IReadOnlyList<OutboxRow> rows, int count)
    {
        using var buffer = new MemoryStream();
        // The inner block ends before ToArray because disposing the writer flushes its last bytes
        // into the buffer.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            SenderContext.Write(json);
            json.WriteStartArray("events");
            for (var i = 0; i < count; i++)
            {
                var r = rows[i];
                json.WriteStartObject();
                json.WriteString("eventId", r.EventId);
                json.WriteString("installId", r.InstallId);
                json.WriteNumber("session", r.Session);
                json.WriteString("timeUtc", r.TimeUtc);
                json.WriteString("gameVersion", r.GameVersion);
                json.WriteString("name", r.Name);
                json.WriteString("operation", r.Operation);
                json.WritePropertyName("parameters");
                // The stored text is already JSON, so it is embedded as an object instead of being
                // escaped as a string.
                json.WriteRawValue(r.Parameters, skipInputValidation: false);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void LogRefused(List<(OutboxRow Row, string Reason)> refused, int batchCount)
    {
        if (refused.Count == 0) return;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"The analytics collector refused {refused.Count} of {batchCount} events for good:");
        for (var i = 0; i < refused.Count; i++)
        {
            if (i == MaxLoggedRefusals)
            {
                sb.Append(" ...");
                break;
            }
            sb.Append(' ').Append(refused[i].Row.EventId).Append(" ('").Append(refused[i].Row.Name).Append("', ").Append(Shorten(refused[i].Reason)).Append(')');
        }
        _log.Warning(sb.ToString());
    }

    private static string Shorten(string? text) => text is null ? string.Empty : text.Length <= 200 ? text : text[..200] + "...";

    /// <summary>
    /// The header holds either seconds or a date. A date already past gives a negative span, which
    /// BackOffAsync treats as no request at all.
    /// </summary>
    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is { } delta) return delta;
        if (header?.Date is { } date) return date - DateTimeOffset.UtcNow;
        return null;
    }

    /// <summary>
    /// A wait the server asks for is capped at MaxBackoff and leaves the doubling alone. Otherwise
    /// a base of 10 s waits between 8 and 12 s and the next base is 20 s; the cap applies to the
    /// base, so jitter may go up to a fifth above it. Nudges do not shorten this wait, so new
    /// events cannot defeat the back-off.
    /// </summary>
    private async Task BackOffAsync(TimeSpan? asked, CancellationToken token)
    {
        TimeSpan wait;
        if (asked is { } a && a > TimeSpan.Zero)
        {
            wait = a < _settings.MaxBackoff ? a : _settings.MaxBackoff;
        }
        else
        {
            // Jitter keeps many clients from retrying in step after an outage.
#pragma warning disable RS0030 // See _jitter.
            wait = TimeSpan.FromMilliseconds(_backoff.TotalMilliseconds * (0.8 + 0.4 * _jitter.NextDouble()));
#pragma warning restore RS0030
            var next = _backoff + _backoff;
            _backoff = next < _settings.MaxBackoff ? next : _settings.MaxBackoff;
        }
        await Task.Delay(wait, token).ConfigureAwait(false);
    }

    /// <summary>
    /// Ends on a nudge, on the time limit or on cancellation. Cancellation is swallowed because the
    /// loop condition in RunAsync checks the token next.
    /// </summary>
    private async Task WaitAsync(TimeSpan wait, CancellationToken token)
    {
        try
        {
            await _wake.WaitAsync(wait, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }
}
