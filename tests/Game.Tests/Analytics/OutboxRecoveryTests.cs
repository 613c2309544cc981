/*
 * Spoils, locks or overfills the outbox file in a temporary folder, then runs a
 * RemoteAnalyticsClient on that folder and checks what it logs, delivers and leaves on disk. The
 * file is put into its bad state before the client is created, because the client's own opening of
 * it is under test. AnswerTests supplies prefilled rows, client settings and a polling wait, while
 * FakeCollector keeps accepted events by id. Log capture starts after the preparation, so the
 * counts of log lines cover the client's run alone.
 */
using Game.Tests.Support;
using KiruGames.Analytics;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Analytics;

/// <summary>A damaged outbox is moved aside and a fresh one started; an oversized one gives its space back.</summary>
[Collection(PickedPorts.Name)]
public class OutboxRecoveryTests
{
    /// <summary>
    /// Fragments that would report a failure or a loss although the client recovered. They are
    /// matched as exact text, so they must follow the client's wording to keep their worth.
    /// </summary>
    private static readonly string[] Misleading = ["did not commit", "did not finish", "could not be written", "will be tried again", "events of this run are not kept"];

    /// <summary>
    /// Opening creates the file when it is absent, which the foreign table case relies on. Pooling
    /// is off so that disposal really closes the file; a pooled connection would keep it open while
    /// the client tries to move it.
    /// </summary>
    private static void Sqlite(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Pairs a label, shown when an assertion fails, with an action that gets the folder and the
    /// outbox path. Cases that start from a real outbox prefill the folder first. The garbage bytes
    /// run 3, 10, 17 and so on, which is no SQLite header.
    /// </summary>
    public static TheoryData<string, Action<string, string>> Damage() => new()
    {
        { "garbage", (_, path) => File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7 + 3)).ToArray()) },
        { "cut short", (folder, path) =>
            {
                AnswerTests.Prefill(folder, 600);
                using var file = new FileStream(path, FileMode.Open);
                // Keeps the header and early pages but loses the later ones: 100,000 bytes would
                // become 60,000.
                file.SetLength(file.Length * 3 / 5);
            } },
        { "cut inside its header", (folder, path) =>
            {
                AnswerTests.Prefill(folder, 5);
                using var file = new FileStream(path, FileMode.Open);
                // An SQLite header takes 100 bytes, so 60 leaves its opening signature but not the
                // whole of it.
                file.SetLength(60);
            } },
        { "a folder", (_, path) =>
            {
                Directory.CreateDirectory(path);
                // The file inside keeps the folder from being empty, so a plain non-recursive
                // delete could not clear the path.
                File.WriteAllText(Path.Combine(path, "note.txt"), "not an outbox");
            } },
        { "another layout", (folder, path) =>
            {
                AnswerTests.Prefill(folder, 5);
                // Tables and rows stay valid here; the version number in the header is all that
                // marks the layout as foreign.
                Sqlite(path, "PRAGMA user_version=7;");
            } },
        { "another program's table", (_, path) => Sqlite(path, "CREATE TABLE outbox (id INTEGER PRIMARY KEY, payload BLOB);") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_outbox_is_moved_aside_and_a_fresh_one_delivers_with_one_log_line(string what, Action<string, string> spoil)
    {
        using var data = new TempFolder();
        var path = Path.Combine(data.Path, AnalyticsOutbox.FileName);
        spoil(data.Path, path);
        using var log = Log.Capture();
        using var collector = new FakeCollector(FakeCollector.FreePort());
        using (var client = new RemoteAnalyticsClient(AnswerTests.Fast(collector.Url), data.Path))
        {
            client.Initialize();
            AnswerTests.Record(client, 5);
            Assert.True(client.Flush(TimeSpan.FromSeconds(10)), what);
            // Both halves are needed: an event the collector has stored stays in the outbox until
            // the client removes it.
            AnswerTests.Eventually(client, () => collector.Stored.Count == 5 && client.ReadOutbox().Count == 0, "delivery from the fresh outbox");
        }

        var line = Assert.Single(log.Messages, m => m.Contains("analytics outbox"));
        Assert.Contains("moved to", line);
        Assert.Contains("a fresh one was started", line);
        Assert.DoesNotContain(log.Messages, m => Misleading.Any(m.Contains));
        // Looks for file system entries, not just files, since the folder case moves a directory.
        // SQLite's side files can match the same pattern and would spoil the count of one.
        var aside = Directory.GetFileSystemEntries(data.Path, AnalyticsOutbox.FileName + ".corrupt-*").Where(p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Single(aside);
        Assert.True(File.Exists(path), what);

        // The fresh outbox is a good one: the next run opens it without a word.
        using var quiet = Log.Capture();
        // Without a collector address the event stays in the outbox, so finding one row also shows
        // that the earlier run left none behind.
        using (var again = new RemoteAnalyticsClient(AnswerTests.Fast(null), data.Path))
        {
            again.Initialize();
            AnswerTests.Record(again, 1);
            Assert.True(again.Flush(TimeSpan.FromSeconds(10)));
            Assert.Single(again.ReadOutbox());
        }
        Assert.DoesNotContain(quiet.Messages, m => m.Contains("analytics outbox"));
    }

    [ImmutableFilesFact]
    public void An_immutable_outbox_is_left_as_it_is_and_the_events_of_the_run_still_arrive()
    {
        using var data = new TempFolder();
        var path = Path.Combine(data.Path, AnalyticsOutbox.FileName);
        AnswerTests.Prefill(data.Path, 3);
        var before = File.ReadAllBytes(path);
        Assert.True(ImmutableFilesFactAttribute.SetImmutable(path, true));
        try
        {
            using var log = Log.Capture();
            using var collector = new FakeCollector(FakeCollector.FreePort());
            using (var client = new RemoteAnalyticsClient(AnswerTests.Fast(collector.Url), data.Path))
            {
                client.Initialize();
                AnswerTests.Record(client, 4);
                Assert.True(client.Flush(TimeSpan.FromSeconds(10)));
                // Four, not seven: the three prefilled rows stay in the locked file and are not
                // part of this delivery.
                AnswerTests.Eventually(client, () => collector.Stored.Count == 4, "delivery from memory");
            }
            var line = Assert.Single(log.Messages, m => m.Contains("analytics outbox"));
            Assert.Contains("kept in memory only", line);
            Assert.DoesNotContain(log.Messages, m => Misleading.Any(m.Contains));
            Assert.Equal(before, File.ReadAllBytes(path));
        }
        finally
        {
            // Clearing the flag must come before the temporary folder is disposed, as an immutable
            // file cannot be deleted.
            ImmutableFilesFactAttribute.SetImmutable(path, false);
        }
    }

    [Fact]
    public void Trimming_an_oversized_outbox_gives_the_space_back_to_the_file_system()
    {
        using var data = new TempFolder();
        var path = Path.Combine(data.Path, AnalyticsOutbox.FileName);
        AnswerTests.Prefill(data.Path, 6000);
        var grown = new FileInfo(path).Length;
        const long limit = 128 * 1024;
        // Guards the test itself: the file must exceed 786,432 bytes, or the bound of twice the
        // limit below would prove little.
        Assert.True(grown > 6 * limit, $"{grown} bytes");

        using var log = Log.Capture();
        using (var client = new RemoteAnalyticsClient(AnswerTests.Fast(null, maxBytes: limit), data.Path))
        {
            client.Initialize();
            AnswerTests.Record(client, 1);
            Assert.True(client.Flush(TimeSpan.FromSeconds(20)));
            // The write-ahead log counts too, or space merely shifted from the main file into it
            // would pass as given back.
            var onDisk = new FileInfo(path).Length + (File.Exists(path + "-wal") ? new FileInfo(path + "-wal").Length : 0);
            Assert.True(onDisk <= 2 * limit, $"{onDisk} bytes on disk after trimming to {limit} (from {grown})");
            var rows = client.ReadOutbox();
            // Untrimmed, there would be 6001 rows. The last one must be the event just recorded,
            // so the dropping has to start at the old end.
            Assert.InRange(rows.Count, 1, 5999);
            Assert.Contains("\"CurrentStep\":1", rows[^1].Parameters);
        }
        Assert.Contains(log.Messages, m => m.Contains("dropped the") && m.Contains("oldest events"));
    }
}
