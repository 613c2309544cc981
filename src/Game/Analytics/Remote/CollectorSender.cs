/*
 * Posts stored analytics events to the collector from a single background loop, reading the outbox
 * through its own connection. Start subscribes to the writer's commits and launches RunAsync,
 * which calls SendOnceAsync until it reports nothing more to do, then sleeps until IdleWait passes
 * or Nudge wakes it. The response's status decides whether the batch is deleted, made smaller or
 * kept for another try. Batch size and backoff belong to the loop alone, while the two counters
 * are read from outside it. Dispose must run to end the subscription and stop the loop.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace KiruGames.Analytics;

/// <summary>
/// Sends the outbox to the collector in the background: oldest events first, in batches; an event
/// leaves the outbox only once the collector has settled it. Timeouts, server errors and refusals
/// of the key back off and retry; a batch the collector calls malformed is dropped and logged.
/// </summary>
internal sealed class CollectorSender : IDisposable
{
    private const string IngestKeyHeader = "X-Ingest-Key";
    private const int MaxLoggedRefusals = 5;

    private readonly string _connectionString;
    private readonly AnalyticsClientSettings _settings;
    private readonly AnalyticsLogQueue _log;
    private readonly OutboxWriter _writer;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Holds a permit when new events were committed, so a commit that lands while a request is
    /// under way still cuts the next idle wait short.
    /// </summary>
    private readonly SemaphoreSlim _wake = new(0, int.MaxValue);
    private readonly Random _jitter = new();
    private Task? _loop;
    /// <summary>
    /// Most rows to read per request; it shrinks when the collector answers 413 and is not raised
    /// again while this sender lives.
    /// </summary>
    private int _batchSize;
    /// <summary>
    /// Base of the next wait after a failure; BackOffAsync doubles it and a 200 answer sets it back
    /// to InitialBackoff.
    /// </summary>
    private TimeSpan _backoff;
    private long _sentEvents;
    private long _requests;

    public CollectorSender(string connectionString, AnalyticsClientSettings settings, AnalyticsLogQueue log, OutboxWriter writer)
    {
        _connectionString = connectionString;
        _settings = settings;
        _log = log;
        _writer = writer;
        // Keeps the size between 1 and 500 whatever the settings say: 0 becomes 1, and 2000
        // becomes 500.
        _batchSize = Math.Clamp(settings.BatchSize, 1, 500);
        _backoff = settings.InitialBackoff;
        // The client's own timeout is off because SendOnceAsync sets a deadline per request, which
        // lets it tell a slow collector from a shutdown.
        _http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Events the collector has settled so far.</summary>
    public long SentEvents => Interlocked.Read(ref _sentEvents);

    /// <summary>Requests made so far.</summary>
    public long Requests => Interlocked.Read(ref _requests);

    /// <summary>
    /// Needs a non-null Url in the settings, since SendOnceAsync uses it unchecked. A second call
    /// does nothing, so Nudge is subscribed once. Task.Run matters because RunAsync blocks its
    /// thread until the writer is ready.
    /// </summary>
    public void Start()
    {
        if (_loop is not null) return;
        _writer.Committed += Nudge;
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Wakes the sender early (new events were committed).</summary>
    public void Nudge()
    {
        // Several commits in a row collapse into one permit, as one wake-up is enough to read them
        // all. Two racing callers may both release, which costs only an extra pass through the
        // loop.
        if (_wake.CurrentCount == 0) _wake.Release();
    }

    /// <summary>
    /// Unsubscribes first so that later commits no longer reach this sender, then cancels and gives
    /// the loop up to five seconds before the HTTP client goes. A loop cancelled in mid-wait ends
    /// as a cancelled task, which Wait reports as the AggregateException swallowed here. Events not
    /// yet settled remain in the outbox.
    /// </summary>
    public void Dispose()
    {
        _writer.Committed -= Nudge;
        _stop.Cancel();
        try
        {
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
        // Blocks until the writer signals that it is ready; if it then turns out not to be open,
        // the loop ends for good without touching the outbox.
        _writer.Ready.Wait(token);
        if (!_writer.IsOpen) return;
        using var outbox = new AnalyticsOutbox(_connectionString);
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
                more = false;
                // Cancellation during this wait escapes RunAsync and ends the task, which Dispose
                // expects.
                await BackOffAsync(null, token).ConfigureAwait(false);
            }
            // Also runs after a failed send, so the idle wait is added to the backoff already
            // served unless a permit is waiting.
            if (!more) await WaitAsync(_settings.IdleWait, token).ConfigureAwait(false);
        }
    }

    /// <summary>One request; true when more may be waiting and the next one should go at once.</summary>
    private async Task<bool> SendOnceAsync(AnalyticsOutbox outbox, CancellationToken token)
    {
        var rows = outbox.ReadOldest(_batchSize);
        if (rows.Count == 0) return false;
        var body = BuildBody(rows, _settings.MaxBodyBytes, out var count);
        // Drops the rows that did not fit the body, so that the sequence numbers below name
        // exactly the events being sent; anything else would be deleted unsent on a 200.
        if (count < rows.Count) rows.RemoveRange(count, rows.Count - count);
        var seqs = rows.ConvertAll(r => r.Seq);
        // Counted before the request goes out, so timeouts and failed connections count as
        // attempts too.
        outbox.MarkAttempted(seqs);

        using var request = new HttpRequestMessage(HttpMethod.Post, EventsAddress(_settings.Url!));
        request.Content = new ByteArrayContent(body);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (!string.IsNullOrEmpty(_settings.Key)) request.Headers.TryAddWithoutValidation(IngestKeyHeader, _settings.Key);

        HttpResponseMessage response;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(_settings.RequestTimeout);
        Interlocked.Increment(ref _requests);
        try
        {
            response = await _http.SendAsync(request, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            _log.Warning($"The analytics collector did not answer within {_settings.RequestTimeout.TotalSeconds:0.#} s; {rows.Count} events stay in the outbox.");
            await BackOffAsync(null, token).ConfigureAwait(false);
            return false;
        }
        catch (HttpRequestException ex)
        {
            _log.Warning($"The analytics collector cannot be reached ({ex.Message}); {rows.Count} events stay in the outbox.");
            await BackOffAsync(null, token).ConfigureAwait(false);
            return false;
        }

        using (response)
        {
            var text = await ReadTextAsync(response, timeout.Token).ConfigureAwait(false);
            switch ((int)response.StatusCode)
            {
                case 200:
                    // Deleting only after the answer means that a stop between the two sends the
                    // same events again, with the same event ids.
                    outbox.Delete(seqs);
                    Interlocked.Add(ref _sentEvents, rows.Count);
                    LogRefused(text, rows.Count);
                    _backoff = _settings.InitialBackoff;
                    // A full batch suggests more rows are waiting and saves the count query;
                    // otherwise the outbox is counted, which also catches events committed during
                    // the request.
                    return rows.Count >= _batchSize || outbox.Count > 0;
                case 400:
                    // Reading always starts at the oldest row, so a batch kept here would be sent
                    // again ahead of everything newer.
                    outbox.Delete(seqs);
                    _log.Error($"The analytics collector refused a batch of {rows.Count} events as malformed ({Shorten(ErrorOf(text))}); the batch was dropped.");
                    return true;
                case 401:
                    _log.Warning($"The analytics collector refused the ingest key; {rows.Count} events stay in the outbox.");
                    await BackOffAsync(null, token).ConfigureAwait(false);
                    return false;
                case 413:
                    if (rows.Count == 1)
                    {
                        outbox.Delete(seqs);
                        _log.Error($"The analytics event {rows[0].EventId} ('{rows[0].Name}') is too large for the collector even alone; it was dropped.");
                        return true;
                    }
                    // Halves the number actually sent, not the old limit, because the byte limit
                    // may already have cut the batch: with a limit of 500 and 125 rows sent, the
                    // next holds at most 62. Nothing is deleted, so the same events go out again
                    // in smaller batches.
                    _batchSize = Math.Max(1, rows.Count / 2);
                    _log.Info($"The analytics collector found a batch too large; batches now hold at most {_batchSize} events.");
                    return true;
                case 429:
                    await BackOffAsync(RetryAfter(response), token).ConfigureAwait(false);
                    return false;
                default:
                    _log.Warning($"The analytics collector answered {(int)response.StatusCode}; {rows.Count} events stay in the outbox.");
                    await BackOffAsync(RetryAfter(response), token).ConfigureAwait(false);
                    return false;
            }
        }
    }

    /// <summary>The events address under a base address, which may or may not end with "/".</summary>
    internal static Uri EventsAddress(Uri baseUrl)
    {
        // Resolving a relative address replaces whatever follows the last slash: a base path of
        // "/game" would give "/v1/events", while "/game/" gives "/game/v1/events".
        var root = baseUrl.AbsoluteUri.EndsWith('/') ? baseUrl : new Uri(baseUrl.AbsoluteUri + "/");
        return new Uri(root, "v1/events");
    }

    /// <summary>The request body for the leading rows that fit <paramref name="maxBytes"/> (at least one).</summary>
    internal static byte[] BuildBody(IReadOnlyList<OutboxRow> rows, int maxBytes, out int count)
    {
        count = rows.Count;
        while (true)
        {
            var body = Write(rows, count);
            if (body.Length <= maxBytes || count == 1) return body;
            // Halves and writes again until the body fits. With a limit of 1,048,576 bytes and 500
            // rows of about 5,000 bytes each, it tries 500, then 250, and returns 125. A single
            // row is returned even when over the limit, leaving the verdict to the collector.
            count = Math.Max(1, count / 2);
        }
    }

    private static byte[] Write(IReadOnlyList<OutboxRow> rows, int count)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the JSON writer, which flushes its last bytes into the buffer
        // before ToArray copies them.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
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
                // Parameters are stored as JSON text and embedded as a value, not as a quoted
                // string; validation makes malformed text throw instead of spoiling the whole
                // body.
                json.WriteRawValue(r.Parameters, skipInputValidation: false);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Only reports: the refused events have already been deleted with the rest of the batch and
    /// are included in SentEvents.
    /// </summary>
    private void LogRefused(string text, int batchCount)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            if (!document.RootElement.TryGetProperty("rejected", out var rejected) || rejected.ValueKind != JsonValueKind.Array) return;
            var refused = rejected.GetArrayLength();
            if (refused == 0) return;
            var sb = new StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"The analytics collector refused {refused} of {batchCount} events for good:");
            var shown = 0;
            foreach (var r in rejected.EnumerateArray())
            {
                // Five refusals are listed in full and a sixth becomes " ...", so seven refusals
                // show five entries and the dots.
                if (shown++ == MaxLoggedRefusals)
                {
                    sb.Append(" ...");
                    break;
                }
                var id = r.TryGetProperty("eventId", out var e) ? e.GetString() : "?";
                var reason = r.TryGetProperty("reason", out var why) ? why.GetString() : "?";
                sb.Append(' ').Append(id).Append(" (").Append(Shorten(reason)).Append(')');
            }
            _log.Warning(sb.ToString());
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            _log.Warning($"The analytics collector accepted a batch of {batchCount} events with an answer that is not JSON.");
        }
    }

    private static string ErrorOf(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.TryGetProperty("error", out var e) ? e.GetString() ?? text : text;
        }
        catch (JsonException)
        {
            return text;
        }
    }

    private static string Shorten(string? text) => text is null ? string.Empty : text.Length <= 200 ? text : text[..200] + "...";

    /// <summary>
    /// A body that cannot be read must not overturn the status code already received, so failures
    /// and cancellation give an empty text and the batch is still settled.
    /// </summary>
    private static async Task<string> ReadTextAsync(HttpResponseMessage response, CancellationToken token)
    {
        try
        {
            return await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
        {
            return string.Empty;
        }
    }

    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is { } delta) return delta;
        if (header?.Date is { } date) return date - DateTimeOffset.UtcNow;
        return null;
    }

    /// <summary>
    /// A positive wait asked for by the collector is used without jitter, capped at MaxBackoff, and
    /// leaves the doubling untouched. Null, zero or a date already past falls back to the sender's
    /// own wait: with the default settings the base runs 1, 2, 4, 8, 16, 32 and then 60 seconds,
    /// each scaled by 0.8 to 1.2. Nudge does not shorten either wait.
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
            wait = TimeSpan.FromMilliseconds(_backoff.TotalMilliseconds * (0.8 + 0.4 * _jitter.NextDouble()));
            var next = _backoff + _backoff;
            _backoff = next < _settings.MaxBackoff ? next : _settings.MaxBackoff;
        }
        await Task.Delay(wait, token).ConfigureAwait(false);
    }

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
