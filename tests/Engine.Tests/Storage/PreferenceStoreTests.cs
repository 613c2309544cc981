/*
 * Checks that preferences survive what a game does to them: saving, reopening, deleting, a corrupt
 * file, a killed process, long play and quitting. Most tests use PreferenceDatabase directly and
 * reopen the folder to see what was committed, while the last two go through the static
 * PreferenceStore of a running engine. The kill tests start a helper program in a second process
 * and wait for a line on its output before ending it. Changes count as durable only after Save
 * returns or the engine has quit.
 */
using System.Diagnostics;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_are_visible_at_once_and_survive_a_reopen_after_save()
    {
        using (var store = PreferenceDatabase.Open(_folder.Path))
        {
            store.SetInt("CoinsCount", 1000);
            store.SetFloat("Volume", 0.25f);
            store.SetString("Slot", "_payedPrice!5;");
            Assert.Equal(1000, store.GetInt("CoinsCount"));
            store.Save();
            // Set after the last Save and then dropped: disposing the store does not commit, so
            // the key must be missing after the reopen.
            store.SetInt("Unsaved", 1);
        }
        using var reopened = PreferenceDatabase.Open(_folder.Path);
        Assert.Equal(1000, reopened.GetInt("CoinsCount"));
        Assert.Equal(0.25f, reopened.GetFloat("Volume"));
        Assert.Equal("_payedPrice!5;", reopened.GetString("Slot"));
        Assert.False(reopened.HasKey("Unsaved"));
    }

    [Fact]
    public void Getters_return_the_default_for_missing_keys_and_for_entries_of_another_kind()
    {
        using var store = PreferenceDatabase.InMemory();
        store.SetString("s", "x");
        Assert.Equal(7, store.GetInt("missing", 7));
        // The key exists but holds a text, so the caller's default comes back and no conversion is
        // tried.
        Assert.Equal(3, store.GetInt("s", 3));
        Assert.Equal(1.5f, store.GetFloat("s", 1.5f));
        Assert.Equal("d", store.GetString("missing", "d"));
    }

    [Fact]
    public void Delete_one_and_delete_all_are_committed_by_save()
    {
        using (var store = PreferenceDatabase.Open(_folder.Path))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.Save();
            store.DeleteKey("a");
            store.Save();
        }
        using (var store = PreferenceDatabase.Open(_folder.Path))
        {
            Assert.False(store.HasKey("a"));
            Assert.True(store.HasKey("b"));
            store.DeleteAll();
            Assert.Equal(0, store.Count);
            // Set after DeleteAll but saved in the same commit, so the order of the two must be
            // kept: only this key may remain.
            store.SetInt("after", 3);
            store.Save();
        }
        using var final = PreferenceDatabase.Open(_folder.Path);
        Assert.Equal(["after"], final.Keys);
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_reported_and_replaced_by_a_fresh_store()
    {
        var file = System.IO.Path.Combine(_folder.Path, PreferenceDatabase.FileName);
        // The text is longer than the header of an SQLite file, so the store meets wrong content
        // and not merely a short or empty file.
        File.WriteAllText(file, "this is not a database, just some words that fill a page of bytes " + new string('x', 5000));
        using var log = Log.Capture();

        using var store = PreferenceDatabase.Open(_folder.Path);

        Assert.Equal(0, store.Count);
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("moved to", warning.Message);
        var aside = Directory.GetFiles(_folder.Path, PreferenceDatabase.FileName + ".corrupt-*");
        Assert.Single(aside);
        // The moved file keeps its old content, so nothing the player had is destroyed.
        Assert.StartsWith("this is not a database", File.ReadAllText(aside[0]));
        // The fresh store must accept a write and a save without throwing.
        store.SetInt("k", 1);
        store.Save();
    }

    [Fact]
    public void A_process_killed_right_after_save_returns_loses_nothing()
    {
        // The marker type serves only to find the helper's assembly, which is then run with
        // dotnet, the store folder and a count.
        var writer = typeof(StoreWriterMarker).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", [writer, _folder.Path, "200"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(psi)!;
        // Blocks until the helper reports its save. If it ends without a word, the result is null
        // and the next check fails.
        var line = child.StandardOutput.ReadLine();
        Assert.Equal("saved", line);
        child.Kill(entireProcessTree: true);
        // Kill does not wait for the process to end, and the file may stay locked until it has, so
        // the store is opened only after this.
        child.WaitForExit();

        using var store = PreferenceDatabase.Open(_folder.Path);
        // The count of 200 gives an int, a float and a text for each index from 0 to 199, so 600
        // entries in all.
        Assert.Equal(600, store.Count);
        Assert.Equal(199, store.GetInt("int199"));
        Assert.Equal(199.5f, store.GetFloat("float199"));
        Assert.Equal("value 199", store.GetString("text199"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_process_killed_while_the_log_is_folded_back_loses_no_commit(int killAfter)
    {
        const int keys = 3000;
        var writer = typeof(StoreWriterMarker).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", [writer, "fold", _folder.Path, keys.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using (var child = Process.Start(psi)!)
        {
            // The fold starts the moment the commit is acknowledged: the kill lands inside it (or just after).
            string? line;
            // Skips lines until the wanted commit is acknowledged. It also stops when the output
            // ends, so a helper that crashes cannot hang the test.
            while ((line = child.StandardOutput.ReadLine()) is not null && line != $"committed {killAfter}") { }
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }

        using var log = Log.Capture();
        using var store = PreferenceDatabase.Open(_folder.Path);
        // Every acknowledged commit is there, whole: all texts from the same (latest) round.
        var round = store.GetInt("round");
        // The helper may finish a further commit before the kill takes effect, so a later round is
        // fine but an earlier one means lost data.
        Assert.True(round >= killAfter, $"round {round} after the kill, {killAfter} was acknowledged");
        // One entry more than the texts, for the "round" key itself.
        Assert.Equal(keys + 1, store.Count);
        // The space after the number matters: without it, round 1 would also match a text of round
        // 10. A single text from another round would mean a commit was only partly applied.
        for (var i = 0; i < keys; i++) Assert.StartsWith($"round {round} ", store.GetString("text" + i));
        Assert.Empty(store.Problems);
        Assert.Empty(log.Entries);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void The_log_is_folded_back_at_a_steady_pace_during_play()
    {
        using var host = TestEngine.Start(dataDirectory: _folder.Path);
        host.LoadScene("T", _ => { });
        // SQLite appends commits to this "-wal" file and copies them into the main file at a
        // checkpoint.
        var wal = System.IO.Path.Combine(_folder.Path, PreferenceDatabase.FileName + "-wal");
        var padding = new string('x', 2000);
        long largest = 0;
        var lastFolded = 0;
        var longestGap = 0;
        // Ten minutes of play saving a coin a second: the log is emptied into the file every interval.
        for (var second = 1; second <= 600; second++)
        {
            PreferenceStore.SetInt("CoinsCount", second);
            // Cycles through 50 keys with 2000 characters each, so the log grows noticeably while
            // the store itself stays small.
            PreferenceStore.SetString("Slot" + (second % 50), padding);
            PreferenceStore.Save();
            host.StepSeconds(1f);
            // A missing or empty log counts as folded. An ordinary checkpoint leaves the file at
            // its size, so this also requires the log to be truncated.
            var length = File.Exists(wal) ? new FileInfo(wal).Length : 0;
            largest = Math.Max(largest, length);
            if (length > 0) continue;
            // Gaps are measured only when a fold is seen: folds at seconds 30 and 60 would give
            // 30.
            longestGap = Math.Max(longestGap, second - lastFolded);
            lastFolded = second;
        }
        // The lower limit of 1 catches a log that is never folded, because the gap would then
        // still be 0. One second is allowed on top since time moves in whole seconds here.
        Assert.InRange(longestGap, 1, (int)PreferenceDatabase.CheckpointInterval + 1);
        // The stretch after the last fold never enters longestGap, so it needs its own check.
        Assert.True(600 - lastFolded <= PreferenceDatabase.CheckpointInterval + 1, $"last folded at {lastFolded} s");
        // One interval of commits at most, far below SQLite's own fold at 4 MB.
        Assert.InRange(largest, 1, 1024 * 1024);
        Assert.Equal(600, PreferenceStore.GetInt("CoinsCount"));
    }

    [Fact]
    public void The_engine_commits_the_store_at_quit()
    {
        using (var host = TestEngine.Start(dataDirectory: _folder.Path))
        {
            host.LoadScene("T", _ => { });
            // There is no Save on purpose of the check: the value can reach the disk only through
            // the quit. The host is disposed before the folder is opened again.
            PreferenceStore.SetInt("CurrentLevel", 4);
            host.SendQuit();
        }
        using var store = PreferenceDatabase.Open(_folder.Path);
        Assert.Equal(4, store.GetInt("CurrentLevel"));
    }
}
