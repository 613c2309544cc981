using Xunit.Abstractions;

namespace Analytics.Collector.Tests;

/// <summary>The report page in a real browser: the table and the chart are there, and a screenshot is kept to look at.</summary>
public sealed class ReportPageBrowserTests(ITestOutputHelper output)
{
    /// <summary>Where the screenshot of the last run is kept.</summary>
    public static readonly string ScreenshotPath = Path.Combine(Path.GetTempPath(), "nursery-report-page.png");

    [ChromiumFact]
    public async Task The_report_page_shows_the_table_and_the_funnel_chart_in_Chromium()
    {
        await using var server = await CollectorServer.StartAsync();
        var events = FunnelFixture.Events();
        for (var i = 0; i < 60; i++)
            events.AddRange(WireEvents.Arc(Guid.NewGuid(), FunnelFixture.DayOne.AddMinutes(i), 2 + (int)Math.Sqrt(i * 1.3), 20 + i));
        foreach (var batch in events.Chunk(500)) await server.SendAsync(WireEvents.Batch(batch));

        var dom = await Chromium.RunAsync(new Uri(server.Address, await ReportTests.LinkAsync(server)).ToString(), "--dump-dom");
        Assert.Contains("<h1>Progression funnel</h1>", dom);
        Assert.Contains("id=\"funnel-chart\"", dom);
        Assert.Contains("<td>Step 2</td><td>63</td><td>100.0%</td>", dom);
        Assert.Contains("<td>Level 1</td>", dom);
        var report = await server.Store.ReadFunnelAsync(Report.ReportFilter.All, CancellationToken.None);
        Assert.Equal(report.Steps.Count, System.Text.RegularExpressions.Regex.Matches(dom, "<rect class=\"bar\"").Count);

        File.Delete(ScreenshotPath);
        await Chromium.RunAsync(new Uri(server.Address, await ReportTests.LinkAsync(server)).ToString(), $"--screenshot={ScreenshotPath}");
        var png = await File.ReadAllBytesAsync(ScreenshotPath);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.True(png.Length > 20_000, $"the screenshot is only {png.Length} bytes");
        output.WriteLine($"Screenshot of the report page: {ScreenshotPath}");
    }
}
