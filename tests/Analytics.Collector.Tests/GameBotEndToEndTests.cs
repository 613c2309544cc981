/*
 * Runs the game as a child process twice over one data directory, against a collector the test
 * starts itself, and checks the report the collector's store then gives. The first run is killed
 * only after the log shows two step starts and the databases hold them; the second continues from
 * the same data and must exit by itself. The test then waits for the outbox to drain before
 * reading the report, since events still waiting there would be missing from it. The helpers poll
 * the SQLite files while the game may be using them.
 */
using Analytics.Collector.Report;
using Microsoft.Data.Sqlite;

namespace Analytics.Collector.Tests;

/// <summary>The real game, headless with its bot, sends to a collector on loopback; killed mid-run and
/// restarted, its install shows up once, through every step it reached, with times in order.</summary>
public sealed class GameBotEndToEndTests
{
    [Fact]
    public async Task The_bots_run_killed_and_restarted_is_one_install_through_its_steps_counted_once()
    {
        await using var server = await CollectorServer.StartAsync();
        var dataDir = Directory.CreateTempSubdirectory("nursery-e2e-").FullName;
        // The cheapest grass: the bot's steps and events are the same at every preset.
        string[] game = ["--headless", "--autoplay", "--seed", "5", "--quality", "low", "--data-dir", dataDir,
            "--analytics-url", server.Address.ToString().TrimEnd('/'), "--analytics-key", CollectorServer.IngestKey];

        // The first run is killed once the bot has started its second step (its log, beside the store, says so).
        var log = Path.Combine(dataDir, "nursery.log");
        // Counts step starts by rereading the whole log on each poll; 0 until the log exists. The
        // sharing flags let the game go on writing the file while it is open here.
        int Starts()
        {
            if (!File.Exists(log)) return 0;
            using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            var text = reader.ReadToEnd();
            var count = 0;
            for (var at = text.IndexOf("Analytics Event: Step_Start", StringComparison.Ordinal); at >= 0; at = text.IndexOf("Analytics Event: Step_Start", at + 1, StringComparison.Ordinal)) count++;
            return count;
        }
        var starts = 0;
        // Only this run passes --reset. The second must find the first one's data, or it would
        // count as another install. The frame count is set high so that the kill, not the frame
        // limit, ends the run.
        using (var first = GameProcess.Start([.. game, "--reset", "--frames", "1000000"], _ => { }))
        {
            var until = DateTime.UtcNow.AddSeconds(150);
            while ((starts = Starts()) < 2 && !first.HasExited && DateTime.UtcNow < until) await Task.Delay(100);
            Assert.True(starts >= 2, $"the bot started {starts} steps before the first run ended");
            // The log line comes before the event's commit: kill once both starts are kept somewhere.
            until = DateTime.UtcNow.AddSeconds(30);
            long kept;
            while ((kept = await StepStartsKeptAsync(dataDir, server)) < 2 && DateTime.UtcNow < until) await Task.Delay(50);
            Assert.True(kept >= 2, $"{kept} step starts reached the outbox or the collector within 30 s of the log");
            first.Kill();
            // Waits until the process is gone, so two games never work on the same data directory.
            await first.WaitForExitAsync();
        }

        using (var second = GameProcess.Start([.. game, "--frames", "20000"], _ => { }))
        {
            // Throws a TimeoutException if the game hangs for 150 seconds.
            await second.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(150));
            Assert.Equal(0, second.ExitCode);
        }
        Assert.Equal(0, await WaitForEmptyOutboxAsync(dataDir));

        var report = await server.Store.ReadFunnelAsync(ReportFilter.All, CancellationToken.None);
        Assert.Equal(1, report.Installs);
        Assert.True(report.Steps.Count >= 2, $"{report.Steps.Count} steps");
        // A step started in both runs still counts one install, because the report counts installs
        // and not starts.
        Assert.All(report.Steps, s => Assert.Equal(1, s.Installs));
        for (var i = 1; i < report.Steps.Count; i++)
        {
            // Steps must follow one another without a gap, for example 2, 3, 4.
            Assert.Equal(report.Steps[i - 1].Step + 1, report.Steps[i].Step);
            // With a single install the median is that install's own time, so this checks that
            // steps were reached in order.
            Assert.True(report.Steps[i].MedianSecondsFromInstall >= report.Steps[i - 1].MedianSecondsFromInstall);
        }
        Assert.True(report.Levels.Single(l => l.Level == 1).Starts >= 2, "each run starts level 1 again");
        Assert.Equal(report.Events, await server.RowsAsync());

        // Every batch said where the game runs: the same for all of this machine's events, nothing naming a person.
        await using (var stored = new SqliteConnection($"Data Source={server.SqlitePath}"))
        {
            await stored.OpenAsync();
            await using var contexts = stored.CreateCommand();
            contexts.CommandText = "SELECT DISTINCT platform, os, device_model, locale FROM events";
            await using var reader = await contexts.ExecuteReaderAsync();
            // DISTINCT folds equal contexts into one row, so the first read must succeed and the
            // second, at the end, must find nothing.
            Assert.True(await reader.ReadAsync());
            Assert.Equal("desktop", reader.GetString(0));
            // Ties the test to Linux with a three-part version number.
            Assert.Matches(@"^Linux \d+\.\d+\.\d+$", reader.GetString(1));
            Assert.Matches("^PC (x64|arm64)$", reader.GetString(2));
            // The game is expected to report the same UI culture as the test process that started
            // it.
            Assert.Equal(System.Globalization.CultureInfo.CurrentUICulture.Name, reader.GetString(3));
            Assert.DoesNotContain(Environment.UserName, reader.GetString(1) + reader.GetString(2));
            Assert.False(await reader.ReadAsync(), "the events carry more than one context");
        }
        // Reached only when every check passed; after a failure the directory stays, with its log
        // and outbox.
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Adds both places because an event may already have left the outbox for the collector. The
    /// outbox is read first, so an event delivered between the two reads is still counted.
    /// </summary>
    private static async Task<long> StepStartsKeptAsync(string dataDir, CollectorServer server)
    {
        var outbox = Path.Combine(dataDir, LocalOutboxReader.FileName);
        return (File.Exists(outbox) ? await CountAsync(outbox) : 0) + await CountAsync(server.SqlitePath, "events");
    }

    /// <summary>
    /// The table name is put into the SQL text because a parameter cannot stand for one; callers
    /// here pass only fixed names. Pooling is off so that no file handle outlives the call.
    /// </summary>
    private static async Task<long> CountAsync(string path, string table = "outbox")
    {
        try
        {
            await using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            await connection.OpenAsync();
            await using var count = connection.CreateCommand();
            count.CommandText = $"SELECT COUNT(*) FROM {table} WHERE name = 'Step_Start'";
            return (long)(await count.ExecuteScalarAsync())!;
        }
        catch (SqliteException)
        {
            // Not created yet, or busy this moment: nothing to count there now.
            return 0;
        }
    }

    /// <summary>
    /// Polls up to 50 times, 100 ms apart, so about 5 seconds, and returns the last count: 0 once
    /// drained, otherwise what is left. The outbox file must exist, as a read-only open does not
    /// create it and the exception is not caught here.
    /// </summary>
    private static async Task<long> WaitForEmptyOutboxAsync(string dataDir)
    {
        var path = Path.Combine(dataDir, LocalOutboxReader.FileName);
        long left = -1;
        for (var i = 0; i < 50; i++)
        {
            await using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            await connection.OpenAsync();
            await using var count = connection.CreateCommand();
            count.CommandText = "SELECT COUNT(*) FROM outbox";
            left = (long)(await count.ExecuteScalarAsync())!;
            if (left == 0) break;
            await Task.Delay(100);
        }
        return left;
    }
}
