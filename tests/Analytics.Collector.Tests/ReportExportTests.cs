/*
 * Checks the report's exports against figures read directly from the store, so that no expected
 * number is written down twice. StartWithPlayersAsync fills a server with the shared players and
 * one purchase whose currency looks like a spreadsheet formula. The first test goes through the
 * CSV tables, their escaping, filters and refusals. The second compares two versions over HTTP,
 * then stops the server and asks the command line for the same figures from the same file.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Analytics.Collector.Report;

namespace Analytics.Collector.Tests;

/// <summary>CSV tables, two versions side by side, and the platform and OS filters, on the page, in JSON and on the command line.</summary>
public sealed class ReportExportTests
{
    /// <summary>
    /// The caller owns the returned server and must dispose it. A path is needed only when the
    /// database has to be read after the server is gone.
    /// </summary>
    private static async Task<CollectorServer> StartWithPlayersAsync(string? path = null)
    {
        var server = path is null ? await CollectorServer.StartAsync() : await CollectorServer.StartAsync($"--Collector:Sqlite:Path={path}");
        foreach (var (context, events) in ReportTablesTests.Players())
            await server.SendAsync(ReportTablesTests.Body(context, events));
        // A currency a spreadsheet would take for a formula.
        var sneaky = new JsonObject { ["Cohort"] = 0, ["Name"] = "x", ["Price"] = 1.5, ["IsPurchased"] = true, ["Currency"] = "=HYPERLINK(\"http://x\",\"a,b\")" };
        // Sent in a batch of its own, apart from the players' batches, which carry a device
        // context.
        await server.SendAsync(WireEvents.Batch(WireEvents.Event("IAP", "OnIapPurchaseProcessed", DateTimeOffset.UtcNow.AddHours(-1), parameters: sneaky)));
        return server;
    }

    private static HttpRequestMessage Get(string path) => new(HttpMethod.Get, path) { Headers = { { "X-Read-Key", CollectorServer.ReadKey } } };

    [Fact]
    public async Task Each_table_comes_as_CSV_with_texts_that_stay_texts()
    {
        await using var server = await StartWithPlayersAsync();
        // Read once, after all events are in; the line counts expected below come from this
        // report.
        var report = await server.Store.ReadFunnelAsync(ReportFilter.All, CancellationToken.None);
        foreach (var table in ReportCsv.Tables)
        {
            using var response = await server.Client.SendAsync(Get("/report.csv?table=" + table));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("text/csv", response.Content.Headers.ContentType!.MediaType);
            var lines = (await response.Content.ReadAsStringAsync()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            // Data rows without the header, which is added in the assertion. Steps have one row
            // more than the report's list, and sessions have three more than there are bucket
            // labels.
            var expected = table switch
            {
                "steps" => report.Steps.Count + 1, "days" => report.Days.Count, "retention" => report.Retention.Count,
                "sessions" => SessionSummary.BucketLabels.Count + 3, "revenue" => report.Revenue.Count, _ => report.Levels.Count,
            };
            Assert.Equal(expected + 1, lines.Length);
            // The header holds no quoted commas, so a plain split counts its columns. A row with
            // an unquoted comma in a text would come out with more fields.
            Assert.All(lines, l => Assert.Equal(lines[0].Split(',').Length, Fields(l)));
        }
        // The currency gets a leading apostrophe, so a spreadsheet takes it for text. Its inner
        // quotes are doubled, and the whole cell is quoted because it contains commas.
        using (var revenue = await server.Client.SendAsync(Get("/report.csv?table=revenue")))
            Assert.Contains("\"'=HYPERLINK(\"\"http://x\"\",\"\"a,b\"\")\",1,0,1.5,0,0\r\n", await revenue.Content.ReadAsStringAsync());
        // The fourth listed day, so the filter has earlier days to cut off.
        var from = report.Days[3].Day;
        var android = await server.Store.ReadFunnelAsync(new ReportFilter(null, from, null, "Android"), CancellationToken.None);
        // The download must equal the rendering of a report read with the same filter, which shows
        // that platform and day both reach the query.
        using (var days = await server.Client.SendAsync(Get("/report.csv?table=days&platform=Android&from=" + from.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))))
            Assert.Equal(ReportCsv.Render(android, "days"), await days.Content.ReadAsStringAsync());
        Assert.DoesNotContain(android.Days, d => d.Day < from);
        // In turn: no table, an unknown table, a comparison, which CSV does not offer, and a day
        // out of range.
        foreach (var bad in new[] { "/report.csv", "/report.csv?table=events", "/report.csv?table=steps&compare=0.5.0", "/report.csv?table=steps&to=9999-12-31" })
        {
            using var refused = await server.Client.SendAsync(Get(bad));
            Assert.True(refused.StatusCode == HttpStatusCode.BadRequest, $"{bad}: {refused.StatusCode}");
        }
        using var anonymous = await server.Client.GetAsync("/report.csv?table=steps");
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
    }

    /// <summary>
    /// Counts the commas outside quotes, plus one. A doubled quote flips the state twice and so
    /// changes nothing: "a,b",1 gives 2 fields.
    /// </summary>
    private static int Fields(string line)
    {
        var count = 1;
        var quoted = false;
        foreach (var c in line)
        {
            if (c == '"') quoted = !quoted;
            else if (c == ',' && !quoted) count++;
        }
        return count;
    }

    [Fact]
    public async Task Two_versions_side_by_side_on_the_page_in_JSON_and_on_the_command_line()
    {
        var folder = Directory.CreateTempSubdirectory("collector-compare-").FullName;
        var path = Path.Combine(folder, "events.db");
        // Declared outside the server's block because the command line is checked against them
        // once the server has stopped.
        FunnelReport older, newer;
        await using (var server = await StartWithPlayersAsync(path))
        {
            older = await server.Store.ReadFunnelAsync(new ReportFilter("0.4.0"), CancellationToken.None);
            newer = await server.Store.ReadFunnelAsync(new ReportFilter("0.5.0"), CancellationToken.None);
            // Guards the comparison: with no installs, equal zeros would pass for agreement.
            Assert.NotEqual(0, older.Installs);
            using var json = await server.Client.SendAsync(Get("/report.json?version=0.4.0&compare=0.5.0"));
            var both = JsonNode.Parse(await json.Content.ReadAsStringAsync())!.AsArray();
            // The order is part of the contract: the version asked for comes first, the one
            // compared with second.
            Assert.Equal(["0.4.0", "0.5.0"], both.Select(r => r!["filter"]!["gameVersion"]!.GetValue<string>()));
            Assert.Equal([older.Installs, newer.Installs], both.Select(r => r!["installs"]!.GetValue<long>()));

            using var page = await server.Client.SendAsync(Get("/report?version=0.4.0&compare=0.5.0"));
            var html = await page.Content.ReadAsStringAsync();
            Assert.Contains("<div class=\"versions\"><section><h3>Version 0.4.0</h3>", html);
            Assert.Contains("<section><h3>Version 0.5.0</h3>", html);
            Assert.Equal(2, System.Text.RegularExpressions.Regex.Count(html, "class=\"funnel-chart\""));
        }
        var output = new StringWriter();
        Assert.Equal(0, await ReportCommand.RunAsync(["--version", "0.4.0", "--compare", "0.5.0", $"--Collector:Sqlite:Path={path}"], output, new StringWriter()));
        // One labelled row with a column per version, in the order of the arguments. The counts
        // must equal those the store gave while the server ran.
        Assert.Matches($@"(?m)^installs +{older.Installs} +{newer.Installs}\r?$", output.ToString());
        Assert.Matches(@"(?m)^day 1 retention +\d+\.\d% +\d+\.\d%\r?$", output.ToString());

        var csv = new StringWriter();
        Assert.Equal(0, await ReportCommand.RunAsync(["--csv", "levels", "--platform", "Linux", $"--Collector:Sqlite:Path={path}"], csv, new StringWriter()));
        Assert.StartsWith("level,starts,completes,fails,installs_started\r\n1,", csv.ToString());
        var errors = new StringWriter();
        // An unknown table counts as a bad argument: code 2, with the valid names listed in the
        // error text.
        Assert.Equal(2, await ReportCommand.RunAsync(["--csv", "everything", $"--Collector:Sqlite:Path={path}"], new StringWriter(), errors));
        Assert.Contains("--csv needs one of: steps, days", errors.ToString());
        Directory.Delete(folder, recursive: true);
    }
}
