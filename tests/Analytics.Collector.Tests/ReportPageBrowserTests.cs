/*
 * Opens the report page in Chromium with two versions side by side, once to read the finished DOM
 * and once to take a screenshot. Counts of drawn elements are compared with reports read from the
 * store, so a section or bar missing for either version fails the test.
 */
using Xunit.Abstractions;

namespace Analytics.Collector.Tests;

/// <summary>The report page in a real browser: every section is there for both versions, and a screenshot is kept to look at.</summary>
public sealed class ReportPageBrowserTests(ITestOutputHelper output)
{
    /// <summary>Where the screenshot of the last run is kept.</summary>
    public static readonly string ScreenshotPath = Path.Combine(Path.GetTempPath(), "nursery-report-page.png");

    [ChromiumFact]
    public async Task The_report_page_shows_funnel_days_retention_sessions_and_revenue_of_two_versions_in_Chromium()
    {
        await using var server = await CollectorServer.StartAsync();
        foreach (var (context, events) in ReportTablesTests.Players())
            await server.SendAsync(ReportTablesTests.Body(context, events));
        var link = new Uri(server.Address, await ReportTests.LinkAsync(server) + "&version=0.4.0&compare=0.5.0").ToString();

        var dom = await Chromium.RunAsync(link, "--dump-dom");
        Assert.Contains("<h1>Nursery analytics</h1>", dom);
        Assert.Contains("<h3>Version 0.4.0</h3>", dom);
        Assert.Contains("<h3>Version 0.5.0</h3>", dom);
        // Each marker must occur exactly twice, once per version.
        foreach (var part in new[] { "class=\"funnel-chart\"", "class=\"daily-chart\"", "<h2>Retention by install day</h2>", "class=\"sessions\"", "class=\"revenue\"", "class=\"levels\"" })
            Assert.Equal(2, System.Text.RegularExpressions.Regex.Count(dom, part));
        var older = await server.Store.ReadFunnelAsync(new Report.ReportFilter("0.4.0"), CancellationToken.None);
        var newer = await server.Store.ReadFunnelAsync(new Report.ReportFilter("0.5.0"), CancellationToken.None);
        // One bar per step, plus one more in each version's chart, hence the 2.
        Assert.Equal(older.Steps.Count + newer.Steps.Count + 2, System.Text.RegularExpressions.Regex.Count(dom, "<rect class=\"bar\""));
        Assert.Equal(older.Days.Count + newer.Days.Count, System.Text.RegularExpressions.Regex.Count(dom, "<rect class=\"installs\""));

        // Removes the picture of an earlier run, which could otherwise pass for this run's result.
        File.Delete(ScreenshotPath);
        // Asks for a new link instead of reusing the first, because a one-time link may already be
        // spent.
        await Chromium.RunAsync(new Uri(server.Address, await ReportTests.LinkAsync(server) + "&version=0.4.0&compare=0.5.0").ToString(),
            $"--screenshot={ScreenshotPath}", "--window-size=1400,2600");
        var png = await File.ReadAllBytesAsync(ScreenshotPath);
        // The first four bytes of the PNG signature; the size check below then catches a picture
        // with next to nothing on it.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.True(png.Length > 20_000, $"the screenshot is only {png.Length} bytes");
        output.WriteLine($"Screenshot of the report page: {ScreenshotPath}");
    }
}
