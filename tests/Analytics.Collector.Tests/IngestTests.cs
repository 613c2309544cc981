using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Analytics.Collector.Tests;

/// <summary>The ingest endpoint on the embedded store: what is stored, what is refused, and that refusals store nothing.</summary>
public sealed class IngestTests
{
    private static readonly DateTimeOffset Now = DateTimeOffset.UtcNow;

    [Fact]
    public async Task A_batch_is_stored_and_answered_with_its_count()
    {
        await using var server = await CollectorServer.StartAsync();
        var arc = WireEvents.Arc(Guid.NewGuid(), Now.AddHours(-1), 5, 60);
        var answer = await server.SendAsync(WireEvents.Batch(arc));
        Assert.Equal(10, arc.Count);
        Assert.Equal((10, 0), (answer.Accepted, answer.Duplicates));
        Assert.Empty(answer.Rejected);
        Assert.Equal(10, await server.RowsAsync());
    }

    [Fact]
    public async Task A_batch_resent_three_times_is_counted_once()
    {
        await using var server = await CollectorServer.StartAsync();
        var events = WireEvents.Arc(Guid.NewGuid(), Now.AddHours(-1), 4, 30);
        var body = WireEvents.Batch(events);
        var first = await server.SendAsync(body);
        for (var i = 0; i < 3; i++)
        {
            var again = await server.SendAsync(body);
            Assert.Equal((0, events.Count), (again.Accepted, again.Duplicates));
        }
        Assert.Equal(events.Count, first.Accepted);
        Assert.Equal(events.Count, await server.RowsAsync());
        var report = await server.Store.ReadFunnelAsync(Report.ReportFilter.All, CancellationToken.None);
        Assert.Equal(1, report.Installs);
        Assert.All(report.Steps, s => Assert.Equal(1, s.Installs));
    }

    /// <summary>Copies of one batch racing each other (a client resending before its answer came) store it once.</summary>
    internal static async Task SendConcurrentCopiesAsync(CollectorServer server)
    {
        var events = WireEvents.Arc(Guid.NewGuid(), Now.AddHours(-1), 8, 10);
        var body = WireEvents.Batch(events);
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.SendAsync(body)));
        Assert.Equal(events.Count, answers.Sum(a => a.Accepted));
        Assert.Equal(7 * events.Count, answers.Sum(a => a.Duplicates));
        Assert.Equal(events.Count, await server.RowsAsync());
    }

    [Fact]
    public async Task Copies_of_a_batch_sent_at_once_are_stored_once()
    {
        await using var server = await CollectorServer.StartAsync();
        await SendConcurrentCopiesAsync(server);
    }

    [Fact]
    public async Task The_same_event_twice_in_one_batch_is_one_event()
    {
        await using var server = await CollectorServer.StartAsync();
        var e = WireEvents.Event("Step_Start", "OnStepStart", Now, parameters: new JsonObject { ["CurrentStep"] = 2 });
        var answer = await server.SendAsync(WireEvents.Batch(e, e));
        Assert.Equal((1, 1), (answer.Accepted, answer.Duplicates));
        Assert.Equal(1, await server.RowsAsync());
    }

    public static TheoryData<string, string, HttpStatusCode, string> WholeBodyRefusals() => new()
    {
        { "malformed JSON", "{\"events\":[{\"eventId\":", HttpStatusCode.BadRequest, "malformed JSON" },
        { "not JSON at all", "hello", HttpStatusCode.BadRequest, "malformed JSON" },
        { "an array, not an object", "[]", HttpStatusCode.BadRequest, "\"events\" array" },
        { "no events array", "{\"event\":[]}", HttpStatusCode.BadRequest, "no \"events\" array" },
        { "events is not an array", "{\"events\":{}}", HttpStatusCode.BadRequest, "no \"events\" array" },
        { "501 events", WireEvents.Batch(Enumerable.Range(0, 501).Select(_ => (JsonNode)WireEvents.Event("FirstRun", "OnFirstRun", Now))), HttpStatusCode.RequestEntityTooLarge, "at most 500 events" },
        { "a body over 1 MiB", "{\"events\":[],\"pad\":\"" + new string('x', 1024 * 1024) + "\"}", HttpStatusCode.RequestEntityTooLarge, "larger than 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(WholeBodyRefusals))]
    public async Task A_body_that_is_no_batch_is_refused_whole_and_nothing_is_stored(string what, string body, HttpStatusCode status, string message)
    {
        await using var server = await CollectorServer.StartAsync();
        // A valid event rides along where the body can carry one, to show that nothing of a refused body is kept.
        using var response = await server.PostAsync(body);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(status == response.StatusCode, $"{what}: {(int)response.StatusCode} {text}");
        Assert.Contains(message, JsonNode.Parse(text)!["error"]!.GetValue<string>());
        Assert.Equal(0, await server.RowsAsync());
    }

    [Fact]
    public async Task An_oversized_chunked_body_is_refused_with_413()
    {
        await using var server = await CollectorServer.StartAsync("--Collector:MaxBodyBytes=1000");
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/events")
        {
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(WireEvents.Batch(Enumerable.Range(0, 20).Select(_ => (JsonNode)WireEvents.Event("FirstRun", "OnFirstRun", Now)))))),
        };
        request.Content.Headers.ContentType = new("application/json");
        request.Headers.TransferEncodingChunked = true;
        request.Headers.Add("X-Ingest-Key", CollectorServer.IngestKey);
        using var response = await server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal(0, await server.RowsAsync());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("wrong")]
    [InlineData(CollectorServer.IngestKey + "x")]
    [InlineData(CollectorServer.ReadKey)]
    public async Task A_missing_or_wrong_key_gets_401_and_nothing_is_stored(string? key)
    {
        await using var server = await CollectorServer.StartAsync();
        using var response = await server.PostAsync(WireEvents.Batch(WireEvents.Event("FirstRun", "OnFirstRun", Now)), key);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Equal(0, await server.RowsAsync());
    }

    [Fact]
    public async Task Every_configured_build_key_is_taken()
    {
        await using var server = await CollectorServer.StartAsync("--Collector:IngestKeys:0=older-build-key", "--Collector:IngestKeys:1=oldest-build-key");
        foreach (var key in new[] { CollectorServer.IngestKey, "older-build-key", "oldest-build-key" })
        {
            using var response = await server.PostAsync(WireEvents.Batch(WireEvents.Event("FirstRun", "OnFirstRun", Now)), key);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        Assert.Equal(3, await server.RowsAsync());
    }

    public static TheoryData<string, Action<JsonObject>, string> EventRefusals() => new()
    {
        { "unknown name", e => e["name"] = "Level_Won", "unknown event name 'Level_Won'" },
        { "empty name", e => e["name"] = "", "name must be text" },
        { "11 minutes ahead", e => e["timeUtc"] = WireEvents.Time(DateTimeOffset.UtcNow.AddMinutes(11)), "minutes after the server's time" },
        { "a year ahead", e => e["timeUtc"] = WireEvents.Time(DateTimeOffset.UtcNow.AddYears(1)), "minutes after the server's time" },
        { "401 days old", e => e["timeUtc"] = WireEvents.Time(DateTimeOffset.UtcNow.AddDays(-401)), "days before the server's time" },
        { "local time with an offset", e => e["timeUtc"] = "2026-12-25T13:00:00.000+01:00", "UTC ISO-8601" },
        { "time without zone", e => e["timeUtc"] = "2026-12-25T13:00:00", "UTC ISO-8601" },
        { "time as a number", e => e["timeUtc"] = 1766000000, "UTC ISO-8601" },
        { "short event id", e => e["eventId"] = "1234", "eventId must be a GUID" },
        { "braced install id", e => e["installId"] = "{" + Guid.NewGuid() + "}", "installId must be a GUID" },
        { "negative session", e => e["session"] = -1, "session must be an integer" },
        { "fractional session", e => e["session"] = 1.5, "session must be an integer" },
        { "missing operation", e => e.Remove("operation"), "operation must be" },
        { "operation with spaces", e => e["operation"] = "On Step", "operation must be" },
        { "missing game version", e => e.Remove("gameVersion"), "gameVersion must be" },
        { "parameters as an array", e => e["parameters"] = new JsonArray(), "parameters must be a JSON object" },
        { "nested parameter", e => e["parameters"] = new JsonObject { ["A"] = new JsonObject() }, "must be a number, a boolean or text" },
        { "null parameter", e => e["parameters"] = new JsonObject { ["A"] = null }, "must be a number, a boolean or text" },
        { "65 parameters", e => e["parameters"] = new JsonObject(Enumerable.Range(0, 65).Select(i => KeyValuePair.Create<string, JsonNode?>("P" + i, i))), "at most 64 parameters" },
        { "long key", e => e["parameters"] = new JsonObject { [new string('k', 65)] = 1 }, "key must be text of 1 to 64" },
        { "empty key", e => e["parameters"] = new JsonObject { [""] = 1 }, "key must be text of 1 to 64" },
        { "long text", e => e["parameters"] = new JsonObject { ["T"] = new string('t', 513) }, "longer than 512" },
        { "huge number", e => e["parameters"] = JsonNode.Parse("{\"N\":1e400}"), "out of range" },
        { "an event that is not an object", e => e.Clear(), "eventId must be a GUID" },
    };

    [Theory]
    [MemberData(nameof(EventRefusals))]
    public async Task A_bad_event_is_refused_with_its_reason_and_not_stored(string what, Action<JsonObject> spoil, string reason)
    {
        await using var server = await CollectorServer.StartAsync();
        var good = WireEvents.Event("FirstRun", "OnFirstRun", Now);
        var bad = WireEvents.Event("Step_Start", "OnStepStart", Now, parameters: new JsonObject { ["CurrentStep"] = 3 });
        spoil(bad);
        var answer = await server.SendAsync(WireEvents.Batch(good, bad));
        Assert.True(answer.Accepted == 1, what);
        var rejection = Assert.Single(answer.Rejected);
        Assert.Equal(1, rejection.Index);
        Assert.Equal(["accepted", "rejected"], answer.Verdicts.Select(v => v.Fate));
        Assert.Equal(good["eventId"]!.GetValue<string>(), answer.Verdicts[0].EventId);
        Assert.Contains(reason, rejection.Reason);
        Assert.Equal(1, await server.RowsAsync());
    }

    [Fact]
    public async Task Events_with_text_that_can_never_be_stored_are_refused_one_by_one_and_the_rest_is_stored()
    {
        await using var server = await CollectorServer.StartAsync();
        await PoisonedBatch.SendAsync(server);
    }

    [Fact]
    public async Task Only_a_store_outage_refuses_the_whole_batch_and_healthz_fails_until_writes_work_again()
    {
        await using var server = await CollectorServer.StartAsync();
        var (status, health) = await HealthAsync(server);
        Assert.Equal((HttpStatusCode.OK, "ok"), (status, health["status"]!.GetValue<string>()));
        Assert.Null(health["lastWriteUtc"]);

        var arc = WireEvents.Arc(Guid.NewGuid(), Now.AddHours(-1), 3, 60);
        await SideAsync(server, "ALTER TABLE events RENAME TO events_away");
        using (var response = await server.PostAsync(WireEvents.Batch(arc)))
        {
            var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            Assert.Contains("retry later", answer["error"]!.GetValue<string>());
            Assert.Null(answer["verdicts"]);
        }
        (status, health) = await HealthAsync(server);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "failing"), (status, health["status"]!.GetValue<string>()));
        Assert.NotNull(health["lastFailureUtc"]);
        // The answer needs no key, so the store's own error text stays in the log.
        Assert.DoesNotContain("no such table", health.ToJsonString());

        await SideAsync(server, "ALTER TABLE events_away RENAME TO events");
        Assert.Equal(arc.Count, (await server.SendAsync(WireEvents.Batch(arc))).Accepted);
        (status, health) = await HealthAsync(server);
        Assert.Equal((HttpStatusCode.OK, "ok"), (status, health["status"]!.GetValue<string>()));
        Assert.True(health["lastWriteUtc"]!.GetValue<DateTimeOffset>() >= health["lastFailureUtc"]!.GetValue<DateTimeOffset>());
    }

    private static async Task<(HttpStatusCode, JsonNode)> HealthAsync(CollectorServer server)
    {
        using var response = await server.Client.GetAsync("/healthz");
        return (response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync())!);
    }

    private static async Task SideAsync(CollectorServer server, string sql)
    {
        await using var side = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={server.SqlitePath};Pooling=False");
        await side.OpenAsync();
        await using var command = side.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    [Fact]
    public async Task Duplicate_parameter_keys_are_refused()
    {
        await using var server = await CollectorServer.StartAsync();
        var e = WireEvents.Event("FirstRun", "OnFirstRun", Now).ToJsonString().Replace("\"parameters\":{\"Cohort\":0", "\"parameters\":{\"Cohort\":0,\"Cohort\":1");
        var answer = await server.SendAsync("{\"events\":[" + e + "]}");
        Assert.Contains("appears twice", Assert.Single(answer.Rejected).Reason);
        Assert.Equal(0, await server.RowsAsync());
    }

    [Fact]
    public async Task Times_at_the_edges_of_the_window_and_every_value_kind_are_taken()
    {
        await using var server = await CollectorServer.StartAsync();
        var parameters = new JsonObject { ["Int"] = 3, ["Float"] = 2.5, ["Bool"] = true, ["Text"] = new string('t', 512), ["Emoji"] = "\U0001F476" };
        var answer = await server.SendAsync(WireEvents.Batch(
            WireEvents.Event("Session", "OnSessionDataUpdated", DateTimeOffset.UtcNow.AddMinutes(9), parameters: parameters),
            WireEvents.Event("Session", "OnSessionDataUpdated", DateTimeOffset.UtcNow.AddDays(-399)),
            WireEvents.Event("Progression", "ProgressionEvent", DateTimeOffset.UtcNow, parameters: new JsonObject { ["Status"] = "Start", ["Id"] = "Step_2" })));
        Assert.Empty(answer.Rejected);
        Assert.Equal(3, answer.Accepted);
    }

    [Fact]
    public async Task Configured_event_names_replace_the_default_list()
    {
        await using var server = await CollectorServer.StartAsync("--Collector:EventNames:0=Custom_Event");
        var answer = await server.SendAsync(WireEvents.Batch(
            WireEvents.Event("Custom_Event", "OnCustomEvent", Now), WireEvents.Event("FirstRun", "OnFirstRun", Now)));
        Assert.Equal(1, answer.Accepted);
        Assert.Contains("unknown event name 'FirstRun'", Assert.Single(answer.Rejected).Reason);
    }

    [Fact]
    public async Task A_client_that_floods_gets_429_with_retry_after()
    {
        await using var server = await CollectorServer.StartAsync("--Collector:RateLimit:Burst=3", "--Collector:RateLimit:PerSecond=1");
        var statuses = new List<HttpStatusCode>();
        HttpResponseMessage? limited = null;
        for (var i = 0; i < 6; i++)
        {
            var response = await server.PostAsync(WireEvents.Batch(WireEvents.Event("FirstRun", "OnFirstRun", Now)));
            statuses.Add(response.StatusCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests) limited ??= response;
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK], statuses.Take(3));
        Assert.NotNull(limited);
        Assert.True(limited.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        Assert.True(await server.RowsAsync() is >= 3 and < 6);
        using var health = await server.Client.GetAsync("/healthz");
        Assert.Equal("ok", JsonNode.Parse(await health.Content.ReadAsStringAsync())!["status"]!.GetValue<string>());
    }
}
