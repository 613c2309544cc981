/*
 * Runs RemoteAnalyticsClient over real HTTP against an in-process FakeCollector and checks what
 * becomes of events between recording and delivery. A typical test makes a temporary outbox
 * folder, builds the client with the short timings of Fast, calls Initialize, queues events
 * through Record and then polls with Eventually. Sending happens on the client's own thread, so
 * results are awaited, not read at once. Two views are compared: ReadOutbox for what the client
 * still holds, and the collector's Stored and Requests for what reached it.
 */
using System.Text.Json;
using Game.Tests.Support;
using KiruGames.Analytics;

namespace Game.Tests.Analytics;

/// <summary>The outbox client against a collector on the loopback address: down, slow, restarted, and its answers.</summary>
[Collection(PickedPorts.Name)]
public class ClientTests
{
    /// <summary>
    /// Upper limit for a flush or a wait. Eventually returns as soon as its condition holds, so
    /// only a failing test spends the full 20 seconds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The 300 ms timeout is what the 900 ms collector exceeds, and the backoff of 20 to 150 ms
    /// fits many retries into Patience. A null url gives a client with no collector to send to.
    /// </summary>
    private static AnalyticsClientSettings Fast(Uri? url, string? key = "secret-ingest-key", long maxBytes = 16L * 1024 * 1024, int batch = 500) => new()
    {
        Url = url,
        Key = key,
        RequestTimeout = TimeSpan.FromMilliseconds(300),
        InitialBackoff = TimeSpan.FromMilliseconds(20),
        MaxBackoff = TimeSpan.FromMilliseconds(150),
        IdleWait = TimeSpan.FromMilliseconds(30),
        MaxOutboxBytes = maxBytes,
        BatchSize = batch,
    };

    /// <summary>
    /// Queues one event per frame, each with one value of every parameter type. CurrentStep counts
    /// from 1 but Placement from p0, so 1500 events end with p1499. The operation stays OnStepStart
    /// whatever name is passed.
    /// </summary>
    private static void Record(RemoteAnalyticsClient client, int count, string name = "Step_Start")
    {
        for (var i = 0; i < count; i++)
        {
            var bag = new AnalyticsParameters();
            bag.SetInt("CurrentStep", i + 1);
            bag.SetFloat("Revenue", 0.5f);
            bag.SetBool("IsPurchased", true);
            bag.SetString("Placement", "p" + i);
            client.RecordEvent(name, "OnStepStart", bag);
            client.EndFrame();
        }
    }

    /// <summary>Waits (draining the client's log as a frame would) until the condition holds.</summary>
    private static void Eventually(RemoteAnalyticsClient client, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for " + what);
            client.EndFrame();
            Thread.Sleep(10);
        }
        // The condition may have come true on the sending thread after the last drain. One more
        // frame moves messages queued by then into the log, where the caller's assertions look.
        client.EndFrame();
    }

    [Fact]
    public void Events_wait_in_the_outbox_while_the_collector_is_down_and_arrive_once_when_it_comes_up()
    {
        using var data = new TempFolder();
        using var log = Log.Capture();
        // Nothing listens on this port until the collector is created further down, so the first
        // attempts fail to connect.
        var port = FakeCollector.FreePort();
        using var client = new RemoteAnalyticsClient(Fast(new Uri($"http://127.0.0.1:{port}")), data.Path);
        client.Initialize();
        Record(client, 30);
        // All is true for an empty list, so the wait below proves a retry only if the events are
        // already in the outbox.
        Assert.True(client.Flush(Patience));
        // A retry means the first attempt failed and kept its events.
        Eventually(client, () => client.ReadOutbox().All(r => r.Attempts >= 2), "a second attempt while the collector is down");
        Assert.Equal(30, client.ReadOutbox().Count);

        using var collector = new FakeCollector(port);
        // Both halves are needed: the collector stores an event before it answers, so for a moment
        // all 30 can be stored while the client still keeps their rows.
        Eventually(client, () => collector.Stored.Count == 30 && client.ReadOutbox().Count == 0, "delivery after the collector came up");
        Assert.Equal(0, collector.Duplicates);
        Assert.DoesNotContain(log.Messages, m => m.Contains("secret-ingest-key"));
        Assert.Contains(log.Messages, m => m.Contains("cannot be reached"));
    }

    [Fact]
    public void A_collector_slower_than_the_timeout_keeps_the_events_until_it_answers_in_time()
    {
        using var data = new TempFolder();
        var port = FakeCollector.FreePort();
        // Three times the client's 300 ms timeout, so the client gives up before an answer comes.
        using var collector = new FakeCollector(port) { Delay = TimeSpan.FromMilliseconds(900) };
        using var client = new RemoteAnalyticsClient(Fast(collector.Url), data.Path);
        client.Initialize();
        Record(client, 25);
        // The collector queues a request before it sleeps, so requests the client has abandoned
        // are counted too.
        Eventually(client, () => collector.Requests.Count >= 2, "two timed-out requests");
        Assert.Equal(25, client.ReadOutbox().Count);

        collector.Delay = TimeSpan.Zero;
        Eventually(client, () => client.ReadOutbox().Count == 0, "delivery once the collector is fast again");
        // The slow answers may have stored a batch the client gave up on; the id makes the resend a duplicate, not a second event.
        Assert.Equal(25, collector.Stored.Count);
    }

    [Fact]
    public void A_restarted_collector_gets_what_was_recorded_while_it_was_away()
    {
        using var data = new TempFolder();
        var port = FakeCollector.FreePort();
        var first = new FakeCollector(port);
        using var client = new RemoteAnalyticsClient(Fast(first.Url), data.Path);
        client.Initialize();
        Record(client, 10);
        Eventually(client, () => first.Stored.Count == 10, "the first ten");
        var stored = first.Stored;
        // Stops the listener and frees the port, which the second collector must bind again for
        // the client's unchanged address to work.
        first.Dispose();

        Record(client, 15, "Step_Compete");
        Assert.True(client.Flush(Patience));
        Eventually(client, () => client.ReadOutbox().All(r => r.Attempts >= 2), "a second attempt while the collector is away");
        Assert.Equal(15, client.ReadOutbox().Count);
        // Sharing the dictionary makes this the same collector restarted: it begins with the first
        // ten events, and the fifteen new ids bring it to 25.
        using var second = new FakeCollector(port) { Stored = stored };
        Eventually(client, () => stored.Count == 25 && client.ReadOutbox().Count == 0, "the rest after the restart");
    }

    [Fact]
    public void Each_event_carries_the_agreed_fields_and_the_request_the_key_header()
    {
        using var data = new TempFolder();
        var port = FakeCollector.FreePort();
        // With a key set, a request carrying another key gets 401 and stores nothing, so the two
        // stored events already depend on the right header.
        using var collector = new FakeCollector(port) { Key = "secret-ingest-key" };
        using var client = new RemoteAnalyticsClient(Fast(new Uri($"http://127.0.0.1:{port}/")), data.Path);
        client.Initialize();
        client.BeginSession();
        Record(client, 1);
        client.ProgressionEvent(ProgressionStatus.Start, "Step_0");
        client.EndFrame();
        Eventually(client, () => collector.Stored.Count == 2, "two events");

        Assert.True(collector.Requests.TryPeek(out var request));
        Assert.Equal("secret-ingest-key", request.Key);
        Assert.StartsWith("application/json", request.ContentType);
        // The dictionary has no useful order, so events are picked by name; Single also fails if
        // the name was stored twice.
        var e = collector.Stored.Values.Single(v => v.GetProperty("name").GetString() == "Step_Start");
        // The comparison covers order as well as names, so an added, missing or moved field fails
        // here.
        Assert.Equal(["eventId", "installId", "session", "timeUtc", "gameVersion", "name", "operation", "parameters"],
            e.EnumerateObject().Select(p => p.Name));
        // A GUID written with hyphens: 32 hex digits and 4 hyphens.
        Assert.Equal(36, e.GetProperty("eventId").GetString()!.Length);
        Assert.True(Guid.TryParse(e.GetProperty("installId").GetString(), out _));
        Assert.Equal(1, e.GetProperty("session").GetInt32());
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", e.GetProperty("timeUtc").GetString()!);
        Assert.Equal("0.4.0", e.GetProperty("gameVersion").GetString());
        Assert.Equal("OnStepStart", e.GetProperty("operation").GetString());
        // Raw text is compared so that key order, number format and JSON types count: 0.5 stays a
        // number and true a boolean.
        Assert.Equal("""{"CurrentStep":1,"Revenue":0.5,"IsPurchased":true,"Placement":"p0"}""", e.GetProperty("parameters").GetRawText());
        var progression = collector.Stored.Values.Single(v => v.GetProperty("name").GetString() == "Progression");
        Assert.Equal("""{"Status":"Start","Id":"Step_0"}""", progression.GetProperty("parameters").GetRawText());
    }

    [Theory]
    [InlineData(400, "{\"error\":\"no events array\"}", true, "refused a batch of")]
    [InlineData(401, "{\"error\":\"bad key\"}", false, "refused the ingest key")]
    [InlineData(503, "", false, "answered 503")]
    [InlineData(429, "", false, null)]
    public void A_refused_batch_is_dropped_only_when_the_collector_calls_it_malformed(int status, string body, bool dropped, string? logged)
    {
        using var data = new TempFolder();
        using var log = Log.Capture();
        var port = FakeCollector.FreePort();
        // The override answers before the key check and the storing, so only the status and body
        // decide what the client does.
        using var collector = new FakeCollector(port) { Override = _ => (status, body) };
        using var client = new RemoteAnalyticsClient(Fast(collector.Url), data.Path);
        client.Initialize();
        Record(client, 5);
        // The client logs from its sending thread; the message reaches the log at the frame after it is queued.
        Eventually(client, () => (collector.Requests.Count >= 3 || (dropped && client.ReadOutbox().Count == 0))
            && (logged is null || log.Messages.Any(m => m.Contains(logged))), "the answers");
        // For the kept cases the wait ended after at least three requests, so the five events
        // outlived repeated refusals.
        Assert.Equal(dropped ? 0 : 5, client.ReadOutbox().Count);
        if (logged is not null) Assert.Contains(log.Messages, m => m.Contains(logged));
        Assert.DoesNotContain(log.Messages, m => m.Contains("secret-ingest-key"));
    }

    [Fact]
    public void Too_large_halves_the_batch_and_refused_events_are_logged_and_removed()
    {
        using var data = new TempFolder();
        using var log = Log.Capture();
        var port = FakeCollector.FreePort();
        var sizes = new List<int>();
        using var collector = new FakeCollector(port);
        collector.Override = _ =>
        {
            // The handler queues the request before it calls the override, so with one request in
            // flight the dequeued one is the request being answered.
            collector.Requests.TryDequeue(out var r);
            using var d = JsonDocument.Parse(r.Body);
            var n = d.RootElement.GetProperty("events").GetArrayLength();
            // Handlers run on pool threads while the test thread reads the list later, hence the
            // lock on both sides.
            lock (sizes) sizes.Add(n);
            if (n > 5) return (413, "");
            var ids = d.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("eventId").GetString()!).ToList();
            // The first event of each batch small enough is rejected and the others accepted: a
            // batch of 5 answers 4 accepted and 1 rejected. Rejected rows must leave the outbox
            // too, or it would not become empty.
            var verdicts = ids.Select((id, i) => i == 0 ? FakeCollector.Verdict(i, id, "rejected", "unknown name") : FakeCollector.Verdict(i, id, "accepted"));
            return (200, $"{{\"accepted\":{n - 1},\"duplicates\":0,\"rejected\":[{{\"index\":0,\"eventId\":\"{ids[0]}\",\"reason\":\"unknown name\"}}],\"verdicts\":[{string.Join(",", verdicts)}]}}");
        };
        using var client = new RemoteAnalyticsClient(Fast(collector.Url), data.Path);
        client.Initialize();
        Record(client, 20);
        Assert.True(client.Flush(Patience));
        Eventually(client, () => client.ReadOutbox().Count == 0, "an empty outbox");
        lock (sizes)
        {
            Assert.True(sizes[0] > 5);
            // Once a batch has fitted, no later one may exceed five: 20, 10, 5, 5 passes, while
            // 20, 10, 5, 10 fails.
            Assert.All(sizes.SkipWhile(s => s > 5), s => Assert.True(s <= 5));
        }
        Assert.Contains(log.Messages, m => m.Contains("refused 1 of") && m.Contains("unknown name"));
    }

    [Fact]
    public void The_outbox_keeps_its_disk_limit_by_dropping_the_oldest_and_counting_them()
    {
        using var data = new TempFolder();
        using var log = Log.Capture();
        // Without a collector nothing is delivered, so only the disk limit can remove rows. 96 KiB
        // over 1500 events is about 65 bytes each, less than the 67 characters of the shortest
        // parameters text alone.
        using var client = new RemoteAnalyticsClient(Fast(null, maxBytes: 96 * 1024), data.Path);
        client.Initialize();
        Record(client, 1500);
        Assert.True(client.Flush(Patience));
        client.EndFrame();
        var rows = client.ReadOutbox();
        // The bounds show that some events were dropped but not all; the exact number left is not
        // fixed.
        Assert.InRange(rows.Count, 1, 1499);
        // The newest survive: the last event recorded is there.
        Assert.Contains("\"Placement\":\"p1499\"", rows[^1].Parameters);
        Assert.Contains(log.Messages, m => m.Contains("dropped the") && m.Contains("oldest events"));
    }
}
