/*
 * Checks how the collector slows down guessing of the read key, over HTTP and on the counter
 * itself. The theory takes each way in through the same sequence: free looks, the right key, wrong
 * keys up to the limit, then refusal. A second test uses the default limit with 600 guesses. The
 * last one drives FailedAttempts with a hand-moved clock, so the window can be checked to the
 * second without waiting.
 */
using System.Net;
using System.Net.Sockets;
using Analytics.Collector.Hosting;

namespace Analytics.Collector.Tests;

/// <summary>The report's ways in limit wrong keys per client address: 429 with Retry-After, then even the right key waits.</summary>
public sealed class ReadLimitTests
{
    /// <summary>
    /// Three failures keep the theory short; the test of 600 guesses runs without this setting.
    /// </summary>
    private const string Limit = "--Collector:ReadKeyFailures:MaxFailures=3";

    // Each way in, presenting the given key.
    public static TheoryData<string, Func<string, HttpRequestMessage>> WaysIn() => new()
    {
        { "report.json with the key header", key => new HttpRequestMessage(HttpMethod.Get, "/report.json") { Headers = { { ReportEndpoints.KeyHeader, key } } } },
        { "the page with the key header", key => new HttpRequestMessage(HttpMethod.Get, "/report") { Headers = { { ReportEndpoints.KeyHeader, key } } } },
        { "the CSV export with the key header", key => new HttpRequestMessage(HttpMethod.Get, "/report.csv?table=" + Report.ReportCsv.Tables[0]) { Headers = { { ReportEndpoints.KeyHeader, key } } } },
        { "the sign-in form", key => new HttpRequestMessage(HttpMethod.Post, "/report/login") { Content = new FormUrlEncodedContent([new("key", key)]) } },
        { "a one-time link", key => new HttpRequestMessage(HttpMethod.Post, "/report/link") { Headers = { { ReportEndpoints.KeyHeader, key } } } },
    };

    /// <summary>
    /// The cases are functions that build a request, because an HttpRequestMessage can be sent only
    /// once and the test needs several per way in. Each case starts its own server, so failures
    /// from one do not count in the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysIn))]
    public async Task Wrong_keys_past_the_limit_get_429_with_retry_after_and_then_even_the_right_key_waits(string way, Func<string, HttpRequestMessage> request)
    {
        await using var server = await CollectorServer.StartAsync(Limit);
        // Looking at the sign-in page presents nothing and counts for nothing.
        for (var i = 0; i < 6; i++)
        {
            using var page = await server.Client.GetAsync("/report");
            Assert.Equal(HttpStatusCode.Unauthorized, page.StatusCode);
        }
        // The right key must work before any guess, or the later 429 would prove nothing. Success
        // is 200 or a redirect, depending on the way in.
        using (var right = await server.Client.SendAsync(request(CollectorServer.ReadKey)))
            Assert.True(right.StatusCode is HttpStatusCode.OK or HttpStatusCode.Redirect, $"{way}: {right.StatusCode}");
        // With a limit of 3, guesses 0, 1 and 2 are still answered 401. The refusal shows from the
        // fourth, guess-3.
        for (var i = 0; i < 3; i++)
        {
            using var wrong = await server.Client.SendAsync(request("guess-" + i));
            Assert.True(wrong.StatusCode == HttpStatusCode.Unauthorized, $"{way}, guess {i}: {wrong.StatusCode}");
        }
        using (var limited = await server.Client.SendAsync(request("guess-3")))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
            // Delta is set only when Retry-After is given in seconds, so a date in the header
            // would fail here. The lower bound rules out telling the client to retry at once.
            Assert.InRange(limited.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 300);
        }
        // The block belongs to the address and not to the key presented, so the right key is
        // turned away as well.
        using (var right = await server.Client.SendAsync(request(CollectorServer.ReadKey)))
            Assert.Equal(HttpStatusCode.TooManyRequests, right.StatusCode);
        // Guesses through one way in count for all of them.
        using (var other = await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/report/open?token=guess")))
            Assert.Equal(HttpStatusCode.TooManyRequests, other.StatusCode);

        // Another client address is not held back by this one's guesses.
        using var elsewhere = FromAddress(server.Address, IPAddress.Parse("127.0.0.2"));
        using var fine = await elsewhere.SendAsync(request(CollectorServer.ReadKey));
        Assert.True(fine.StatusCode is HttpStatusCode.OK or HttpStatusCode.Redirect, $"{way} from another address: {fine.StatusCode}");
        // Ingest is a different door: a limited address still delivers events.
        Assert.Equal(1, (await server.SendAsync(WireEvents.Batch(WireEvents.Event("FirstRun", "OnFirstRun", DateTimeOffset.UtcNow)))).Accepted);
    }

    [Fact]
    public async Task Six_hundred_guesses_are_answered_429_after_the_first_ten()
    {
        await using var server = await CollectorServer.StartAsync();
        var statuses = new List<HttpStatusCode>();
        // The requests go out one after another, so the list order is the order in which the
        // server counted them. The split at ten below depends on that.
        for (var i = 0; i < 600; i++)
        {
            using var r = await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/report.json") { Headers = { { ReportEndpoints.KeyHeader, "guess-" + i } } });
            statuses.Add(r.StatusCode);
        }
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.Unauthorized, 10), statuses.Take(10));
        Assert.All(statuses.Skip(10), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));
    }

    [Fact]
    public void An_address_waits_out_its_window_and_then_starts_counting_again()
    {
        var clock = new ManualClock();
        // Worked through: failures at 0 s and 20 s reach the limit of 2. The window runs from the
        // first failure, so 60 - 20 = 40 seconds remain, and at 60 s the address is free again.
        var attempts = new FailedAttempts(new FailureLimitOptions { MaxFailures = 2, WindowSeconds = 60 }, clock);
        attempts.Fail("10.0.0.1");
        clock.Advance(TimeSpan.FromSeconds(20));
        Assert.False(attempts.IsBlocked("10.0.0.1", out _));
        attempts.Fail("10.0.0.1");
        Assert.True(attempts.IsBlocked("10.0.0.1", out var wait));
        Assert.Equal(TimeSpan.FromSeconds(40), wait);
        // Counts are kept per address, so a neighbour with no failures is not blocked.
        Assert.False(attempts.IsBlocked("10.0.0.2", out _));
        clock.Advance(TimeSpan.FromSeconds(40));
        Assert.False(attempts.IsBlocked("10.0.0.1", out _));
        // This failure is the first of a new window. Had the old count survived, it would block
        // the address again.
        attempts.Fail("10.0.0.1");
        Assert.False(attempts.IsBlocked("10.0.0.1", out _));
    }

    /// <summary>
    /// Builds a client whose connections come from the given local address, which is how one
    /// machine can appear to the server as two clients. The caller disposes the client.
    /// </summary>
    private static HttpClient FromAddress(Uri server, IPAddress local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, token) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Binding must come before connecting to fix the source address; port 0 lets the
            // system choose a free port.
            socket.Bind(new IPEndPoint(local, 0));
            await socket.ConnectAsync(context.DnsEndPoint, token);
            // The stream owns the socket, so closing the connection also closes the socket.
            return new NetworkStream(socket, ownsSocket: true);
        },
    }) { BaseAddress = server };

    /// <summary>
    /// Time stands still until Advance is called, which makes the remaining wait an exact number.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        private DateTimeOffset _now = new(2026, 12, 25, 13, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => _now;

        public void Advance(TimeSpan by) => _now += by;
    }
}
