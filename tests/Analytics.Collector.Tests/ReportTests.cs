/*
 * Runs a real collector server per test and checks its report over HTTP and straight from its
 * store. Most tests send the fixture's events first, then read the funnel back or ask for the
 * page. The page is opened by a login form or a one-time link, after which the client's cookies
 * carry the sign-in; the JSON report takes the read key in a header instead. Order matters within
 * a test: the filter checks need the earlier login, and a link is spent by its first use.
 */
using System.Net;
using System.Text.Json.Nodes;
using Analytics.Collector.Report;

namespace Analytics.Collector.Tests;

/// <summary>The funnel on the embedded store, and the report page behind its read key.</summary>
public sealed class ReportTests
{
    [Fact]
    public async Task The_funnel_counts_installs_shares_medians_and_drop_off_per_step_and_levels()
    {
        await using var server = await CollectorServer.StartAsync();
        // The accepted count must equal the number sent: with an event refused, the funnel check
        // below would run on partial data and fail for a misleading reason.
        Assert.Equal(FunnelFixture.Events().Count, (await server.SendAsync(WireEvents.Batch(FunnelFixture.Events()))).Accepted);
        // The fixture holds the expected numbers and gets only a delegate that reads a funnel for
        // a filter, so its checks don't depend on the type of store behind it.
        await FunnelFixture.CheckAsync(f => server.Store.ReadFunnelAsync(f, CancellationToken.None));
    }

    [Fact]
    public void Medians_of_odd_and_even_counts()
    {
        // No values give 0 rather than an exception, so a step nobody reached still has a median.
        Assert.Equal(0, FunnelMath.Median([]));
        Assert.Equal(7, FunnelMath.Median([7]));
        // The input is unsorted on purpose: taking the middle element as given would return 1,
        // while the sorted values 1, 3, 5 give 3.
        Assert.Equal(3, FunnelMath.Median([5, 1, 3]));
        // An even count averages the two middle values: 1, 2, 3, 4 gives (2 + 3) / 2 = 2.5.
        Assert.Equal(2.5, FunnelMath.Median([4, 1, 3, 2]));
    }

    [Fact]
    public async Task The_page_asks_for_the_read_key_and_shows_the_funnel_once_signed_in()
    {
        await using var server = await CollectorServer.StartAsync();
        await server.SendAsync(WireEvents.Batch(FunnelFixture.Events()));
        // One client with one cookie container plays the browser for the whole test, so what the
        // login sets is sent again with the later filter requests.
        using var browser = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = server.Address };

        using (var anonymous = await browser.GetAsync("/report"))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
            var html = await anonymous.Content.ReadAsStringAsync();
            Assert.Contains("Read key", html);
            Assert.DoesNotContain("Step 2", html);
        }
        // The ingest key is valid on this server, but for sending events; posting it here proves
        // that it doesn't also open the report.
        using (var wrong = await browser.PostAsync("/report/login", new FormUrlEncodedContent([new("key", CollectorServer.IngestKey)])))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
            Assert.Contains("Wrong read key", await wrong.Content.ReadAsStringAsync());
        }
        using (var signedIn = await browser.PostAsync("/report/login", new FormUrlEncodedContent([new("key", CollectorServer.ReadKey)])))
        {
            // The handler follows redirects by default, so this is the status of the page finally
            // reached.
            Assert.Equal(HttpStatusCode.OK, signedIn.StatusCode);
            var html = await signedIn.Content.ReadAsStringAsync();
            Assert.Contains("<svg", html);
            // One install out of three reached step 4, and 1 / 3 is shown as 33.3%.
            Assert.Contains("<td>Step 4</td><td>1</td><td>33.3%</td>", html);
            Assert.Contains("<td>Level 1</td><td>3</td><td>1</td><td>1</td><td>2</td>", html);
            // The key was just posted in the form, so the page must not echo it back.
            Assert.DoesNotContain(CollectorServer.ReadKey, html);
        }
        using (var filtered = await browser.GetAsync("/report?version=0.5.0"))
            Assert.Contains("1 installs", await filtered.Content.ReadAsStringAsync());
        // Each bad filter goes to both the page, signed in by cookie, and the JSON report, with
        // the key in its header. Both requests are authorised, so a 400 can only come from the
        // filter.
        foreach (var query in BadFilters)
        {
            // Assert.True with a message, unlike Assert.Equal, names the query that failed in the
            // loop.
            using (var bad = await browser.GetAsync("/report?" + query))
                Assert.True(bad.StatusCode == HttpStatusCode.BadRequest, $"/report?{query}: {bad.StatusCode}");
            using var badJson = await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/report.json?" + query) { Headers = { { "X-Read-Key", CollectorServer.ReadKey } } });
            Assert.True(badJson.StatusCode == HttpStatusCode.BadRequest, $"/report.json?{query}: {badJson.StatusCode}");
            // The refusal must itself be JSON with an "error" field, so tools can parse it like a
            // normal answer.
            Assert.NotNull(JsonNode.Parse(await badJson.Content.ReadAsStringAsync())!["error"]);
        }
    }

    [Fact]
    public async Task A_one_time_link_opens_the_page_once_and_the_key_header_serves_tools()
    {
        await using var server = await CollectorServer.StartAsync();
        using (var refused = await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Post, "/report/link") { Headers = { { "X-Read-Key", "nope" } } }))
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        var path = await LinkAsync(server);
        using var browser = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = server.Address };
        // This first request spends the link.
        using (var opened = await browser.GetAsync(path)) Assert.Equal(HttpStatusCode.OK, opened.StatusCode);
        // A second client has none of the browser's cookies, so its request stands on the link
        // alone and shows that the link no longer works.
        using var other = new HttpClient { BaseAddress = server.Address };
        using (var reused = await other.GetAsync(path)) Assert.Equal(HttpStatusCode.Unauthorized, reused.StatusCode);

        using var json = await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/report.json") { Headers = { { "X-Read-Key", CollectorServer.ReadKey } } });
        // No events were sent to this server, so an empty store must still give a valid report,
        // with 0 installs.
        Assert.Equal(0, JsonNode.Parse(await json.Content.ReadAsStringAsync())!["installs"]!.GetValue<int>());
        using var noKey = await other.GetAsync("/report.json");
        Assert.Equal(HttpStatusCode.Unauthorized, noKey.StatusCode);
    }

    [Fact]
    public async Task Without_a_read_key_the_report_is_switched_off_but_ingest_works()
    {
        await using var server = await CollectorServer.StartAsync("--Collector:ReadKey=");
        using var page = await server.Client.GetAsync("/report");
        // With no key configured, no caller could sign in, so the answer is 503 and not the 401
        // that a wrong key gets.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, page.StatusCode);
        Assert.Contains("no read key is configured", await page.Content.ReadAsStringAsync());
        Assert.Equal(1, (await server.SendAsync(WireEvents.Batch(WireEvents.Event("FirstRun", "OnFirstRun", DateTimeOffset.UtcNow)))).Accepted);
    }

    /// <summary>Filters the report refuses: not days, days beyond what the stores keep, texts that are no names.</summary>
    public static readonly string[] BadFilters =
    [
        "from=yesterday", "to=9999-12-31", "from=0001-01-01", "to=2106-01-01", "from=2026-12-25&to=2026-12-24",
        "version=" + new string('v', 65), "platform=%01", "os=" + new string('o', 65),
    ];

    /// <summary>
    /// Asks for a one-time link with the read key in the header and returns the "path" field of the
    /// JSON answer. The link is still unspent when returned; request it through a client whose base
    /// address is this server.
    /// </summary>
    public static async Task<string> LinkAsync(CollectorServer server)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/report/link") { Headers = { { "X-Read-Key", CollectorServer.ReadKey } } };
        using var response = await server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!["path"]!.GetValue<string>();
    }
}
