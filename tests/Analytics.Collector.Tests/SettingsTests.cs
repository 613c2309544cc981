/*
 * Checks that unusable settings stop the collector before it serves, and that KeyChecker accepts
 * only whole, exact keys. The refusals run in process against CollectorApp.CreateAsync, one row of
 * settings at a time. One case starts the built collector as a separate process, to cover the exit
 * code and the message on standard error.
 */
using System.Diagnostics;
using Analytics.Collector.Hosting;
using Analytics.Collector.Ingest;

namespace Analytics.Collector.Tests;

/// <summary>Settings that must stop the collector, and the key check itself.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// Each row pairs command line settings with a fragment of the expected message. From the third
    /// row on an ingest key is supplied, so that the setting under test is the one refused. In the
    /// second row the key is a single space, which counts as no key.
    /// </summary>
    public static TheoryData<string[], string> Refusals() => new()
    {
        { [], "No ingest key is configured" },
        { ["--Collector:IngestKey= "], "No ingest key is configured" },
        { ["--Collector:IngestKey=k", "--Collector:ReadKey=k"], "ReadKey must differ" },
        { ["--Collector:IngestKey=k", "--Collector:Store=Postgres"], "must be Sqlite or ClickHouse" },
        { ["--Collector:IngestKey=k", "--Collector:Store=ClickHouse", "--Collector:ClickHouse:Table=events;DROP"], "not a plain identifier" },
        { ["--Collector:IngestKey=k", "--Collector:Store=ClickHouse", "--Collector:ClickHouse:Url=file:///etc"], "not an http or https address" },
        { ["--Collector:IngestKey=k", "--Collector:MaxBodyBytes=0"], "must be positive" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Unusable_settings_stop_the_collector_with_a_clear_message(string[] settings, string message)
    {
        // Port 0 lets the system choose a free port. ThrowsAsync wants exactly this exception
        // type, so a derived or unrelated one fails the case.
        var e = await Assert.ThrowsAsync<CollectorConfigurationException>(() => CollectorApp.CreateAsync(["--urls=http://127.0.0.1:0", .. settings]));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public async Task The_collector_process_without_a_key_exits_with_the_message()
    {
        var dll = typeof(CollectorApp).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", [dll, "--urls=http://127.0.0.1:0"]) { RedirectStandardError = true, RedirectStandardOutput = true };
        // The child inherits this process's environment, where a key set on the developer's
        // machine would let the collector start. The double underscore stands for the colon in
        // Collector:IngestKey.
        start.Environment.Remove("Collector__IngestKey");
        using var process = Process.Start(start)!;
        // Reading begins before the wait, so the child cannot block on a full error pipe.
        var errors = process.StandardError.ReadToEndAsync();
        // A collector that starts after all would run on; the limit turns that into a
        // TimeoutException after 60 seconds.
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(2, process.ExitCode);
        Assert.Contains("No ingest key is configured", await errors);
    }

    [Fact]
    public void The_key_check_takes_only_configured_keys()
    {
        var keys = new KeyChecker(["alpha-key", "beta-key", ""]);
        Assert.True(keys.Matches("alpha-key"));
        Assert.True(keys.Matches("beta-key"));
        // A key one character short and a key in different case both fail, so neither prefixes nor
        // case folding count as a match. Null, below, gives false and does not throw.
        Assert.False(keys.Matches("alpha-ke"));
        Assert.False(keys.Matches("Alpha-key"));
        Assert.False(keys.Matches(""));
        Assert.False(keys.Matches(null));
        Assert.False(new KeyChecker([]).Matches(""));
    }
}
