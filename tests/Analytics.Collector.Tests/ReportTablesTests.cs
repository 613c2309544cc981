/*
 * Compares two ways to the same report: the tables that the stores keep up to date, and the same
 * statements run over the raw events. Players builds the population, SendAsync delivers it with
 * repeats, and CheckAsync compares the answers filter by filter and then for pairs of filters. The
 * tests run this on SQLite and ClickHouse, and also after the ClickHouse report tables were
 * dropped or had missed events. CheckAsync expects all 40 players to be stored by the time it is
 * called.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Analytics.Collector.Report;
using Analytics.Collector.Storage;

namespace Analytics.Collector.Tests;

/// <summary>The report tables kept by the stores answer exactly what the same statements answer over the events table,
/// on SQLite and on ClickHouse, for every filter, with resent batches among the events.</summary>
[Collection(ClickHouseCollection.Name)]
public sealed class ReportTablesTests(ClickHouseFixture clickHouse)
{
    /// <summary>
    /// Fixed once per test process, so Players and Filters agree on the first day. Players start up
    /// to 8 days later and return up to 30 days after that, so 45 days back keeps their events in
    /// the past.
    /// </summary>
    private static readonly DateTimeOffset Start = new(DateTimeOffset.UtcNow.UtcDateTime.Date.AddDays(-45).AddHours(9), TimeSpan.Zero);

    /// <summary>Players on three platforms and two versions over five weeks: sessions on several days, steps, levels, ads and purchases.</summary>
    public static List<(JsonObject Context, List<JsonObject> Events)> Players()
    {
        var players = new List<(JsonObject, List<JsonObject>)>();
        string[] platforms = ["Linux", "Windows", "Android"];
        string[] systems = ["Debian 13", "Windows 11", "Android 15"];
        // Traits follow from remainders of n, so their mix is the same in every run; only install
        // ids and dates change. Player 7, for example, has version 0.5.0 on Windows, starts on day
        // 7 at 09:49 and plays 1 + 7 % 5 = 3 sessions, on days 0, 1 and 3 after the start.
        for (var n = 0; n < 40; n++)
        {
            var install = Guid.NewGuid();
            var version = n % 2 == 0 ? "0.4.0" : "0.5.0";
            var t0 = Start.AddDays(n % 9).AddMinutes(n * 7);
            var events = new List<JsonObject>();
            // Starts from parameters common to most events and lets the given values add to or
            // replace them. A new object is built per call, because a JsonNode can have only one
            // parent.
            JsonObject P(params (string Key, JsonNode? Value)[] values)
            {
                var p = new JsonObject { ["Cohort"] = 0, ["CurrentMoney"] = 10, ["TotalInGameTime"] = 30 };
                foreach (var (k, v) in values) p[k] = v;
                return p;
            }
            void Add(int session, DateTimeOffset at, string name, string operation, JsonObject parameters) =>
                events.Add(WireEvents.Event(name, operation, at, install, version, session, parameters));
            Add(1, t0, "FirstRun", "OnFirstRun", new JsonObject { ["Cohort"] = 0 });
            // Days after the first run on which sessions 1 to 5 begin. The loop makes at most five
            // sessions, so the index s - 1 stays in range.
            int[] later = [0, 1, 3, 7, 30];
            for (var s = 1; s <= 1 + n % 5; s++)
            {
                var at = t0.AddDays(later[s - 1]).AddSeconds(s == 1 ? 5 : 0);
                if (s > 1) Add(s, at, "Session", "OnSessionDataUpdated", P(("SessionDuration", 100)));
                Add(s, at.AddSeconds(2), "Level_Start", "OnLevelStart", P(("CurrentLevel", s)));
                // One to four steps per session, with numbers that overlap between sessions.
                // Player 7 starts steps 2, 3 and 4 in session 1 and 4 to 7 in session 2, so step 4
                // occurs twice for one install and must not count as two installs.
                for (var k = 0; k < 1 + (n * 3 + s) % 4; k++)
                    Add(s, at.AddSeconds(20 + 40 * k * (1 + n % 3)), "Step_Start", "OnStepStart", P(("CurrentStep", 2 + (s - 1) * 2 + k)));
                if (n % 3 == 0) Add(s, at.AddSeconds(30), "RVShown", "OnRvShown", P(("Type", "RV"), ("Placement", "Level"), ("Currency", "USD"), ("Revenue", 0.0125)));
                // Completed only in odd sessions, so the shown and completed counts differ and a
                // mix-up would show.
                if (n % 3 == 0 && s % 2 == 1) Add(s, at.AddSeconds(31), "RVCompleted", "OnRvCompleted", P(("Type", "RV"), ("Placement", "Level"), ("Currency", "USD"), ("Revenue", 0.0125)));
                if (n % 4 == 1) Add(s, at.AddSeconds(40), "FSShown", "OnInterstitialShown", P(("Type", "FS"), ("Placement", "Level"), ("Currency", "USD"), ("Revenue", 0.004)));
                // Players 2, 7, 12 and so on up to 37. Purchases of the even ones fail, those of
                // the odd ones succeed. Player 27 alone has a successful purchase in EUR, and
                // CheckAsync relies on it.
                if (n % 5 == 2 && s == 2)
                    Add(s, at.AddSeconds(50), "IAP", "OnIapPurchaseProcessed", P(("Name", "NoAds"), ("Price", n % 2 == 0 ? 2.99 : 4.99), ("IsPurchased", n % 10 != 2),
                        ("Currency", n % 3 == 0 ? "EUR" : "USD"), ("FailReason", n % 10 != 2 ? "" : "UserCancelled"), ("Placement", "Shop")));
                // Odd sessions end with a completed level and even ones with a failed level, 90 to
                // 450 seconds after the session's start.
                Add(s, at.AddSeconds(90 + 60 * (n % 7)), s % 2 == 0 ? "Level_Fail" : "Level_Compete", s % 2 == 0 ? "OnLevelFailed" : "OnLevelComplete", P(("CurrentLevel", s), ("Duration", 60)));
            }
            // A step started under another operation, and a step beyond the funnel's range, are no funnel steps.
            if (n == 3) Add(1, t0.AddSeconds(9), "Step_Start", "OnCustomEvent", P(("CurrentStep", 99)));
            if (n == 4) Add(1, t0.AddSeconds(9), "Step_Start", "OnStepStart", P(("CurrentStep", 5000)));
            // Values no game sends must neither fail an insert nor reach the figures.
            if (n == 5) Add(1, t0.AddSeconds(9), "Step_Start", "OnStepStart", P(("CurrentStep", int.MaxValue)));
            if (n == 6) Add(1, t0.AddSeconds(9), "Step_Start", "OnStepStart", P(("CurrentStep", -7)));
            if (n == 7) Add(1, t0.AddSeconds(9), "IAP", "OnIapPurchaseProcessed", P(("Price", 1e300), ("IsPurchased", true), ("Currency", "USD")));
            // The same remainder picks platform and system, so they match: Windows goes with
            // Windows 11.
            var context = new JsonObject { ["platform"] = platforms[n % 3], ["os"] = systems[n % 3], ["deviceModel"] = "PC", ["locale"] = "en-US" };
            players.Add((context, events));
        }
        return players;
    }

    /// <summary>
    /// Clones are needed because a JsonNode that already has a parent cannot be added to another,
    /// and the same players are sent more than once.
    /// </summary>
    public static string Body(JsonObject context, IEnumerable<JsonObject> events) =>
        new JsonObject { ["context"] = context.DeepClone(), ["events"] = new JsonArray(events.Select(e => e.DeepClone()).ToArray()) }.ToJsonString();

    /// <summary>Sends every player's events in batches, then half of the batches again (lost answers), and one batch twice at once.</summary>
    public static async Task<int> SendAsync(CollectorServer server, List<(JsonObject Context, List<JsonObject> Events)> players)
    {
        var sent = 0;
        // At most seven events per batch, and a batch never mixes players, because the context
        // applies to the whole body.
        var batches = players.SelectMany(p => p.Events.Chunk(7).Select(b => Body(p.Context, b))).ToList();
        foreach (var body in batches) await server.SendAsync(body);
        for (var i = 0; i < batches.Count; i += 2) await server.SendAsync(batches[i]);
        // Batch 1 has an odd index and was skipped by the loop above, so it arrives three times in
        // all, twice concurrently. The list must hold at least two batches.
        await Task.WhenAll(server.SendAsync(batches[1]), server.SendAsync(batches[1]));
        // Counts the distinct events and not the deliveries, since a resent event must be stored
        // only once.
        sent = players.Sum(p => p.Events.Count);
        return sent;
    }

    /// <summary>
    /// From no filter to combinations of all five. The last two match nothing, because empty
    /// reports must agree as well.
    /// </summary>
    public static IEnumerable<ReportFilter> Filters()
    {
        var first = DateOnly.FromDateTime(Start.UtcDateTime);
        return
        [
            ReportFilter.All, new ReportFilter("0.4.0"), new ReportFilter("0.5.0", Platform: "Android"), new ReportFilter(Os: "Windows 11"),
            new ReportFilter(null, first.AddDays(1), first.AddDays(8)), new ReportFilter("0.4.0", first.AddDays(7), null, "Linux", "Debian 13"),
            new ReportFilter(null, first.AddDays(100)), new ReportFilter("9.9.9"),
        ];
    }

    /// <summary>
    /// Takes the number of distinct events stored and a function that computes a report from the
    /// raw events. The fixed expectations come first: without them, two equally empty or equally
    /// wrong answers would pass the comparison.
    /// </summary>
    private static async Task CheckAsync(IEventStore store, int sent, Func<ReportFilter, Task<FunnelReport>> fromEvents)
    {
        var all = await store.ReadFunnelAsync(ReportFilter.All, CancellationToken.None);
        Assert.Equal(sent, all.Events);
        Assert.Equal(40, all.Installs);
        Assert.Equal(40, all.FirstRuns);
        Assert.NotEmpty(all.Steps);
        // These are the odd step numbers that Players plants; none may appear in the funnel.
        Assert.DoesNotContain(all.Steps, s => s.Step is 99 or 5000 or int.MaxValue or -7);
        Assert.Contains(all.Retention, r => r.Day1 > 0);
        Assert.Contains(all.Revenue, r => r.Currency == "EUR" && r.PurchaseRevenue > 0);
        Assert.True(all.Ads.RewardedShown > 0 && all.Ads.InterstitialsShown > 0);
        foreach (var filter in Filters())
        {
            var kept = await store.ReadFunnelAsync(filter, CancellationToken.None);
            var raw = await fromEvents(filter);
            // Serialising compares the contents of nested lists, including their order, where
            // comparing the objects could come down to comparing references.
            Assert.Equal(JsonSerializer.Serialize(raw), JsonSerializer.Serialize(kept));
        }
        // Versions side by side may be read together: each report as if read alone.
        var first = DateOnly.FromDateTime(Start.UtcDateTime);
        // Includes a version paired with itself, one paired with a version that has no data, and
        // an unfiltered report beside a filtered one. Sharing a query between the two must not mix
        // up their rows.
        ReportFilter[][] pairs =
        [
            [new("0.4.0"), new("0.5.0")], [new("0.5.0", first.AddDays(2), first.AddDays(9), "Android"), new("0.4.0", first.AddDays(2), first.AddDays(9), "Android")],
            [new("0.4.0"), new("0.4.0")], [new("0.5.0", Os: "Windows 11"), new("9.9.9", Os: "Windows 11")], [ReportFilter.All, new("0.5.0")],
        ];
        foreach (var pair in pairs)
        {
            var together = await store.ReadFunnelsAsync(pair, CancellationToken.None);
            Assert.Equal(pair.Length, together.Count);
            for (var i = 0; i < pair.Length; i++)
                Assert.Equal(JsonSerializer.Serialize(await store.ReadFunnelAsync(pair[i], CancellationToken.None)), JsonSerializer.Serialize(together[i]));
        }
    }

    [Fact]
    public async Task On_SQLite_the_report_tables_answer_what_the_events_table_answers()
    {
        await using var server = await CollectorServer.StartAsync();
        var sent = await SendAsync(server, Players());
        // The server's store wraps the real one. The report over raw events is read from the inner
        // store, the kept report through the wrapper, as the server reads it.
        var store = (SqliteEventStore)((GroupCommitStore)server.Store).Inner;
        await CheckAsync(server.Store, sent, f => store.ReadFunnelFromEventsAsync(f, CancellationToken.None));
    }

    [ClickHouseFact]
    public async Task On_ClickHouse_the_report_tables_answer_what_the_events_table_and_SQLite_answer()
    {
        // Built once and sent to both servers. A second call would make new install ids, so the
        // two stores would hold different players.
        var players = Players();
        await using var onClickHouse = await CollectorServer.StartAsync(clickHouse.CollectorSettings());
        await using var onSqlite = await CollectorServer.StartAsync();
        var sent = await SendAsync(onClickHouse, players);
        await SendAsync(onSqlite, players);
        var store = (ClickHouseEventStore)((GroupCommitStore)onClickHouse.Store).Inner;
        await CheckAsync(onClickHouse.Store, sent, f => store.ReadFunnelFromEventsAsync(f, CancellationToken.None));
        // Agreement within ClickHouse is not enough: both databases must also give the same
        // figures for the same events.
        foreach (var filter in Filters())
            Assert.Equal(JsonSerializer.Serialize(await onSqlite.Store.ReadFunnelAsync(filter, CancellationToken.None)),
                JsonSerializer.Serialize(await onClickHouse.Store.ReadFunnelAsync(filter, CancellationToken.None)));
    }

    [ClickHouseFact]
    public async Task Report_tables_made_for_a_table_that_holds_events_already_are_filled_from_it()
    {
        // Both servers below get the same settings and so the same database, which is how the
        // second one finds the events of the first.
        var settings = clickHouse.CollectorSettings();
        var players = Players();
        int sent;
        await using (var first = await CollectorServer.StartAsync(settings))
        {
            sent = await SendAsync(first, players);
            var database = settings.Single(s => s.StartsWith("--Collector:ClickHouse:Database=", StringComparison.Ordinal)).Split('=')[1];
            using var client = new ClickHouseClient(new Hosting.ClickHouseOptions { Url = clickHouse.Server.HttpUrl });
            // The views go first, since they write into the report tables dropped afterwards. The
            // events table itself stays.
            foreach (var (name, _, _, _) in ClickHouseReportSchema.Tables("events"))
                await client.QueryAsync($"DROP TABLE {database}.{name}_mv", CancellationToken.None);
            foreach (var (name, _, _, _) in ClickHouseReportSchema.Tables("events"))
                await client.QueryAsync($"DROP TABLE {database}.{name}", CancellationToken.None);
        }
        // Nothing is sent to this server, so the figures can come only from filling the new tables
        // with the events already stored.
        await using var again = await CollectorServer.StartAsync(settings);
        var store = (ClickHouseEventStore)((GroupCommitStore)again.Store).Inner;
        await CheckAsync(again.Store, sent, f => store.ReadFunnelFromEventsAsync(f, CancellationToken.None));
    }

    [ClickHouseFact]
    public async Task The_check_finds_events_the_report_tables_missed_and_the_rebuild_counts_them()
    {
        var settings = clickHouse.CollectorSettings();
        var database = settings.Single(s => s.StartsWith("--Collector:ClickHouse:Database=", StringComparison.Ordinal)).Split('=')[1];
        // Runs the command with the server's own settings and joins output and errors, so the
        // assertions need not know which of the two carries a message.
        async Task<(int Code, string Output)> Run(string option)
        {
            var (output, errors) = (new StringWriter(), new StringWriter());
            var code = await ReportCommand.RunAsync([option, .. settings], output, errors);
            return (code, output.ToString() + errors);
        }
        await using var server = await CollectorServer.StartAsync(settings);
        var players = Players();
        // The first 30 players arrive while the views are in place, so the check that follows must
        // find nothing missing.
        var sent = await SendAsync(server, players.GetRange(0, 30));
        Assert.Equal(0, (await Run("--check-tables")).Code);
        // Events stored while the views are gone: what a server killed between an insert and its views leaves behind.
        using (var client = new ClickHouseClient(new Hosting.ClickHouseOptions { Url = clickHouse.Server.HttpUrl }))
            foreach (var (name, _, _, _) in ClickHouseReportSchema.Tables("events"))
                await client.QueryAsync($"DROP TABLE {database}.{name}_mv", CancellationToken.None);
        // These events reach the events table but no report table, which leaves the two counts
        // apart by exactly this number.
        var missed = await SendAsync(server, players.GetRange(30, 10));
        var check = await Run("--check-tables");
        // Code 4 says that the check ran and found a difference, unlike the codes for bad
        // arguments or an unusable store.
        Assert.Equal(4, check.Code);
        Assert.Contains($"count {sent} events, the table holds {sent + missed}", check.Output);
        Assert.Equal(0, (await Run("--rebuild-tables")).Code);
        // The totals must agree after the rebuild. The full comparison below then shows that the
        // individual figures do too, with all 40 players present.
        Assert.Contains($"count all its {sent + missed} events", (await Run("--check-tables")).Output);
        var store = (ClickHouseEventStore)((GroupCommitStore)server.Store).Inner;
        await CheckAsync(server.Store, sent + missed, f => store.ReadFunnelFromEventsAsync(f, CancellationToken.None));
    }
}
