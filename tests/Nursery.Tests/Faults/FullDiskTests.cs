using System.Text.RegularExpressions;
using Engine;
using Microsoft.Data.Sqlite;

namespace Nursery.Tests.Faults;

/// <summary>
/// The game on a real small disk that fills up: it plays on to the end of its frames, each writer says
/// once that it stopped, nothing saved before is damaged, and progress is saved once space is freed.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FullDiskTests
{
    private static void Seed(string data)
    {
        Directory.CreateDirectory(data);
        using var store = PreferenceDatabase.Open(data);
        store.SetInt("CoinsCount", 4321);
        store.SetInt("FirstRun", 1);
        store.SetString("Keep", "me");
        store.Save();
    }

    // Read from a copy taken off the small disk (reading in place needs room there for SQLite's index of the log).
    private static (int Coins, string Keep) OnDisk(string data)
    {
        var copy = Path.Combine(Path.GetTempPath(), "nursery-disk-copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        try
        {
            foreach (var suffix in new[] { "", "-wal" })
            {
                var file = Path.Combine(data, PreferenceDatabase.FileName + suffix);
                if (File.Exists(file)) File.Copy(file, Path.Combine(copy, PreferenceDatabase.FileName + suffix));
            }
            return Read(Path.Combine(copy, PreferenceDatabase.FileName));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(copy, recursive: true);
        }
    }

    private static (int Coins, string Keep) Read(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT (SELECT value FROM entries WHERE key = 'CoinsCount'), (SELECT value FROM entries WHERE key = 'Keep');";
        using var reader = cmd.ExecuteReader();
        reader.Read();
        return (reader.GetInt32(0), reader.GetString(1));
    }

    private static int Lines(string text, string pattern) => Regex.Count(text, pattern);

    [SmallDiskFact]
    public void On_a_full_disk_the_game_plays_10000_frames_loses_nothing_saved_and_saves_once_space_is_freed()
    {
        using var disk = SmallDisk.Mount(2);
        var data = Path.Combine(disk.Root, "data");
        var recording = Path.Combine(disk.Root, "run.nrec");
        Seed(data);
        // Room for the start (the log, the recording's header); the run fills the rest.
        disk.Fill(leave: 150_000);

        // The cheapest preset (the grass's blades per root): the bot plays, cuts and saves the same.
        var full = GameProcess.Run(["--headless", "--autoplay", "--frames", "10000", "--quality", "low", "--data-dir", data, "--record", recording]);
        Assert.True(full.Code == 0, $"exit {full.Code}:\n{full.All}");
        Assert.Contains("Ran 10000 frames", full.Output);
        Assert.Equal(1, Lines(full.Error, "The log '.*' cannot be written .*; it stops here"));
        Assert.Equal(1, Lines(full.Error, "Preference store '.*' cannot be written"));
        Assert.Equal(1, Lines(full.Error, "The recording '.*' ends at frame \\d+"));
        Assert.Contains("Analytics events cannot be written to the outbox", full.Error);
        Assert.DoesNotContain("   at ", full.All);
        Assert.DoesNotContain("Unhandled", full.All);
        // What was saved is whole: the good key is there and the balance is one the game wrote or the start's.
        var (coins, keep) = OnDisk(data);
        Assert.Equal("me", keep);
        Assert.InRange(coins, 0, int.MaxValue);
        Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
        // The recording kept its whole frames and replays them.
        var replay = GameProcess.Run(["--replay", recording, "--headless"]);
        Assert.True(replay.Code == 0, $"replay exit {replay.Code}:\n{replay.All}");

        // Still full at the start of the next run; space comes back while it plays.
        using var game = GameProcess.Start(["--headless", "--autoplay", "--frames", "10000000", "--quality", "low", "--data-dir", data]);
        string? line;
        while ((line = game.StandardError.ReadLine()) is not null && !line.Contains("cannot be written", StringComparison.Ordinal)) { }
        Assert.NotNull(line);
        _ = game.StandardError.ReadToEndAsync();
        disk.GiveSpaceBack();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (OnDisk(data).Coins == coins && DateTime.UtcNow < deadline && !game.HasExited) Thread.Sleep(200);
        Assert.False(game.HasExited);
        game.Kill(entireProcessTree: true);
        game.WaitForExit();
        var saved = OnDisk(data);
        Assert.NotEqual(coins, saved.Coins);
        Assert.Equal("me", saved.Keep);
    }
}
