/*
 * Runs the analytics client against a local fake collector and checks where its events end up
 * after wrong, redirected or partial answers and after unreadable rows. Events are recorded
 * through the client under test, or put into the folder's outbox beforehand by Prefill. Eventually
 * then keeps ending frames until the client's sending shows the expected state. The tests compare
 * the outbox, the collector's stored events, the refusals table and the log, so an event that is
 * lost or settled wrongly shows up in one of them.
 */
using System.Text.Json;
using Game.Tests.Support;
using KiruGames.Analytics;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Analytics;

/// <summary>What the collector's answers settle: only the events an answer names leave the outbox.</summary>
[Collection(PickedPorts.Name)]
public class AnswerTests
{
    /// <summary>
    /// An upper bound in wall time for each wait; a passing test goes on as soon as its condition
    /// holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Retries start 20 ms apart and are capped at 100 ms, so several failed attempts fit easily
    /// into one wait. With a null url the client has nowhere to send and its events stay in the
    /// outbox, which Prefill relies on.
    /// </summary>
    internal static AnalyticsClientSettings Fast(Uri? url, long maxBytes = 16L * 1024 * 1024) => new()
    {
        Url = url,
        Key = "secret-ingest-key",
        RequestTimeout = TimeSpan.FromMilliseconds(500),
        InitialBackoff = TimeSpan.FromMilliseconds(20),
        MaxBackoff = TimeSpan.FromMilliseconds(100),
        IdleWait = TimeSpan.FromMilliseconds(30),
        MaxOutboxBytes = maxBytes,
    };

    /// <summary>
    /// Each event gets a frame of its own, and CurrentStep runs from 1 to count.
    /// </summary>
    internal static void Record(RemoteAnalyticsClient client, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var bag = new AnalyticsParameters();
            bag.SetInt("CurrentStep", i + 1);
            client.RecordEvent("Step_Start", "OnStepStart", bag);
            client.EndFrame();
        }
    }

    /// <summary>
    /// Waits by polling while still ending frames, so the client's per-frame work goes on. The
    /// condition is tested before the deadline, and one more frame ends after it holds, before the
    /// caller's assertions run.
    /// </summary>
    internal static void Eventually(RemoteAnalyticsClient client, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for " + what);
            client.EndFrame();
            Thread.Sleep(10);
        }
        client.EndFrame();
    }

    /// <summary>Events waiting in the outbox of the folder before the client under test starts, so its first batch holds them all.</summary>
    internal static void Prefill(string folder, int count)
    {
        // Without a url nothing can be sent, and the flush must succeed before this client is
        // disposed, so the next client on the folder finds all the events committed.
        using var client = new RemoteAnalyticsClient(Fast(null), folder);
        client.Initialize();
        Record(client, count);
        Assert.True(client.Flush(Patience));
    }

    /// <summary>
    /// Returns the event IDs in the order the request carried them, which the verdict indexes
    /// depend on.
    /// </summary>
    private static List<string> Ids(string body)
    {
        using var d = JsonDocument.Parse(body);
        return d.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("eventId").GetString()!).ToList();
    }

    /// <summary>
    /// The accepted count stays 1 however many IDs are given; what matters here is the verdict for
    /// each event.
    /// </summary>
    private static string VerdictsFor(IEnumerable<string> ids) =>
        "{\"accepted\":1,\"duplicates\":0,\"rejected\":[],\"verdicts\":[" + string.Join(",", ids.Select((id, i) => FakeCollector.Verdict(i, id, "accepted"))) + "]}";

    /// <summary>
    /// Each row gives a description, a content type, a status and a function from the request body
    /// to the answer, so an answer can name the events really sent. The last row is valid JSON
    /// accepting every event: it drops the closing two characters, adds 1100 * 1024 = 1,126,400
    /// characters of padding and closes again, so only its length can make it fail.
    /// </summary>
    public static TheoryData<string, string, int, Func<string, string>> NotTheCollectorsAnswer() => new()
    {
        { "a captive portal's page", "text/html", 200, _ => "<html><body><form action=/login>Sign in to the hotel wifi</form></body></html>" },
        { "a count and nothing else", "application/json", 200, _ => "{\"accepted\":0}" },
        { "counts without verdicts", "application/json", 200, body => $"{{\"accepted\":{Ids(body).Count},\"duplicates\":0,\"rejected\":[]}}" },
        { "verdicts that are no array", "application/json", 200, _ => "{\"verdicts\":\"all accepted\"}" },
        { "an empty list of verdicts", "application/json", 200, _ => "{\"accepted\":5,\"verdicts\":[]}" },
        { "verdicts of other events", "application/json", 202, _ => VerdictsFor([Guid.NewGuid().ToString(), Guid.NewGuid().ToString()]) },
        { "verdicts with unknown fates", "application/json", 200, body => "{\"verdicts\":[" + string.Join(",", Ids(body).Select((id, i) => FakeCollector.Verdict(i, id, "fine"))) + "]}" },
        { "no body at all", "application/json", 204, _ => "" },
        { "JSON cut short", "application/json", 200, body => VerdictsFor(Ids(body))[..40] },
        { "a real answer past the read limit", "application/json", 200, body => VerdictsFor(Ids(body))[..^2] + "],\"pad\":\"" + new string('x', 1100 * 1024) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(NotTheCollectorsAnswer))]
    public void A_success_that_is_not_the_collectors_answer_settles_nothing_backs_off_and_warns_once(string what, string type, int status, Func<string, string> answer)
    {
        using var data = new TempFolder();
        using var log = Log.Capture();
        using var collector = new FakeCollector(FakeCollector.FreePort()) { ContentType = type };
        var lying = true;
        // Returning null leaves the answer to the collector itself. While lying, the answer is
        // built from the newest request, which is the one being answered. The flag is read and
        // written with Volatile because the test changes it while the collector is serving.
        collector.Override = _ =>
        {
            if (!Volatile.Read(ref lying)) return null;
            return (status, answer(collector.Requests.Last().Body));
        };
        using var client = new RemoteAnalyticsClient(Fast(collector.Url), data.Path);
        client.Initialize();
        Record(client, 5);
        // Four requests show that the client kept retrying. All five events must still be waiting,
        // and the repeated bad answers may leave only one warning.
        Eventually(client, () => collector.Requests.Count >= 4, "four answers of " + what);
        Assert.Equal(5, client.ReadOutbox().Count);
        Assert.Single(log.Messages, m => m.Contains("not the collector's answer"));

        // The same client now gets real answers, so delivery of all five shows that the bad ones
        // neither lost nor refused anything.
        Volatile.Write(ref lying, false);
        Eventually(client, () => client.ReadOutbox().Count == 0, "delivery once the collector answers");
        Assert.Equal(5, collector.Stored.Count);
        Assert.Empty(client.ReadRefused().Newest);
    }

    [Fact]
    public void A_redirect_is_not_followed_and_the_key_never_reaches_the_other_address()
    {
        using var data = new TempFolder();
        using var log = Log.Capture();
        using var elsewhere = new FakeCollector(FakeCollector.FreePort());
        // The redirect points at a second collector that records what it receives, so its empty
        // request list shows that neither events nor key went there.
        using var collector = new FakeCollector(FakeCollector.FreePort()) { RedirectTo = new Uri(elsewhere.Url, "v1/events") };
        using var client = new RemoteAnalyticsClient(Fast(collector.Url), data.Path);
        client.Initialize();
        Record(client, 5);
        Eventually(client, () => collector.Requests.Count >= 4, "four redirects");
        Assert.Empty(elsewhere.Requests);
        Assert.Equal(5, client.ReadOutbox().Count);
        // The warning is matched on the target's scheme, host and port only, without the path.
        Assert.Single(log.Messages, m => m.Contains("a redirect to " + elsewhere.Url.GetLeftPart(UriPartial.Authority)) && m.Contains("not followed"));

        collector.RedirectTo = null;
        Eventually(client, () => client.ReadOutbox().Count == 0, "delivery to the address itself");
        Assert.Equal(5, collector.Stored.Count);
        Assert.Empty(elsewhere.Requests);
    }

    [Fact]
    public void Refused_events_leave_the_outbox_into_the_refusals_table_and_unnamed_ones_are_sent_again()
    {
        using var data = new TempFolder();
        using var log = Log.Capture();
        using var collector = new FakeCollector(FakeCollector.FreePort());
        var refusedIds = new HashSet<string>();
        var firstAnswer = true;
        collector.Override = _ =>
        {
            if (!firstAnswer) return null;
            firstAnswer = false;
            // Prefill has put eight events in the outbox, so the first request holds them all and
            // indexes 0 to 3 exist.
            var ids = Ids(collector.Requests.Last().Body);
            // The first answer names the first four events only: two refused, two stored.
            lock (refusedIds) { refusedIds.Add(ids[0]); refusedIds.Add(ids[2]); }
            // This answer replaces the collector's own handling, so the two events it reports as
            // stored are added by hand.
            foreach (var id in new[] { ids[1], ids[3] }) collector.Stored.TryAdd(id, default);
            // The fourth ID is sent back in upper case and must still match its event. If it did
            // not, that event would be sent again and the count of later IDs would be 5 instead of
            // 4.
            var verdicts = new[]
            {
                FakeCollector.Verdict(0, ids[0], "rejected", "parameter 'Text' is not well-formed Unicode text"),
                FakeCollector.Verdict(1, ids[1], "accepted"),
                FakeCollector.Verdict(2, ids[2], "rejected", "unknown event name 'Step_Start'"),
                FakeCollector.Verdict(3, ids[3].ToUpperInvariant(), "duplicate"),
            };
            return (200, "{\"verdicts\":[" + string.Join(",", verdicts) + "]}");
        };
        Prefill(data.Path, 8);
        using var client = new RemoteAnalyticsClient(Fast(collector.Url), data.Path);
        client.Initialize();
        Eventually(client, () => client.ReadOutbox().Count == 0, "an empty outbox");

        // Eight events less the two refused: two stored by the first answer and four by later
        // ones.
        Assert.Equal(6, collector.Stored.Count);
        // Leaves out the first request, which held all eight. Distinct allows for an event being
        // sent more than once.
        var sentLater = collector.Requests.Skip(1).SelectMany(r => Ids(r.Body)).ToList();
        Assert.DoesNotContain(sentLater, refusedIds.Contains);
        Assert.Equal(4, sentLater.Distinct().Count());
        var (newest, total) = client.ReadRefused();
        Assert.Equal(2, total);
        Assert.Equal(refusedIds.Order(), newest.Select(r => r.EventId).Order());
        Assert.Contains(newest, r => r.Reason.Contains("well-formed") && r.Name == "Step_Start");
        // The 8 is the size of the batch sent, not the four events the answer named.
        Assert.Contains(log.Messages, m => m.Contains("refused 2 of 8") && m.Contains("unknown event name"));
        Assert.Equal(2, client.RefusedEvents);
        Assert.Contains("unknown event name", client.LastRefusal);
    }

    [Fact]
    public void A_row_that_cannot_be_read_is_set_aside_and_the_rest_arrives()
    {
        using var data = new TempFolder();
        using var log = Log.Capture();
        var badId = Guid.NewGuid().ToString();
        Prefill(data.Path, 3);
        // Without pooling, disposing the connection really closes the database file before the
        // client opens it.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(data.Path, AnalyticsOutbox.FileName)};Pooling=False"))
        {
            connection.Open();
            using var insert = connection.CreateCommand();
            // Writes straight into the table to get rows the client would not record: parameters
            // cut short, an ID that is no GUID, and parameters that are an array instead of an
            // object.
            insert.CommandText = """
                INSERT INTO outbox (event_id, install_id, session, time_utc, game_version, name, operation, parameters) VALUES
                ($bad, $install, 1, '2026-12-25T13:00:00.000Z', '0.4.0', 'Step_Start', 'OnStepStart', '{"CurrentStep":'),
                ('not-a-guid', $install, 1, '2026-12-25T13:00:00.000Z', '0.4.0', 'Step_Start', 'OnStepStart', '{}'),
                ($array, $install, 1, '2026-12-25T13:00:00.000Z', '0.4.0', 'Step_Start', 'OnStepStart', '[1,2]');
                """;
            insert.Parameters.AddWithValue("$bad", badId);
            insert.Parameters.AddWithValue("$array", Guid.NewGuid().ToString());
            insert.Parameters.AddWithValue("$install", Guid.NewGuid().ToString());
            insert.ExecuteNonQuery();
        }
        using var collector = new FakeCollector(FakeCollector.FreePort());
        using (var client = new RemoteAnalyticsClient(Fast(collector.Url), data.Path))
        {
            client.Initialize();
            // These two are recorded after the bad rows, so with the three prefilled ones good
            // events lie on both sides of them and five must arrive.
            Record(client, 2);
            Eventually(client, () => client.ReadOutbox().Count == 0, "an empty outbox");
            Assert.Equal(5, collector.Stored.Count);
            Assert.DoesNotContain(collector.Requests, r => r.Body.Contains(badId) || r.Body.Contains("not-a-guid"));
            var (newest, total) = client.ReadRefused();
            Assert.Equal(3, total);
            Assert.Contains(newest, r => r.EventId == badId && r.Reason.Contains("not JSON"));
            Assert.Contains(newest, r => r.EventId == "not-a-guid" && r.Reason.Contains("not a GUID"));
            Assert.Contains(newest, r => r.Reason.Contains("not a JSON object"));
        }
        Assert.Contains(log.Messages, m => m.Contains("could not be read and were set aside"));
        // Unreadable rows must not be reported as a failed delivery that is to be repeated.
        Assert.DoesNotContain(log.Messages, m => m.Contains("will be tried again"));
    }
}
