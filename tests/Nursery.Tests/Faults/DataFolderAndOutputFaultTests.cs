namespace Nursery.Tests.Faults;

/// <summary>
/// The game run as a child process with data folders it cannot use, output files (--record,
/// --screenshot) that would land on something of its own or of the player's, and window sizes past what
/// a window system takes: refused with the option named, before anything is written.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderAndOutputFaultTests
{
    // A short recording beside the data folder, for the replay cases.
    private static void Record(FaultFolder f)
    {
        var made = GameProcess.Run(["--headless", "--frames", "10", "--record", Path.Combine(f.Root, "run.nrec"), "--data-dir", Path.Combine(f.Root, "other")]);
        Assert.True(made.Code == 0, made.All);
    }

    private static readonly Dictionary<string, FaultCase> s_cases = new()
    {
        ["--data-dir names a file"] = new FaultCase(
            f => File.WriteAllText(Path.Combine(f.Root, "file"), "x"),
            f => ["--headless", "--data-dir", Path.Combine(f.Root, "file")], 5, ["from --data-dir is a file, not a folder"],
            f => Assert.Equal("x", File.ReadAllText(Path.Combine(f.Root, "file")))),
        ["XDG_DATA_HOME names a file"] = new FaultCase(
            f => File.WriteAllText(Path.Combine(f.Root, "file"), "x"),
            _ => ["--headless", "--frames", "1"], 5, ["the data folder", "from XDG_DATA_HOME", "is a file"],
            f => Assert.Equal("x", File.ReadAllText(Path.Combine(f.Root, "file"))),
            Environment: f => new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(f.Root, "file"), ["HOME"] = f.Root }),
        ["HOME names a missing folder"] = new FaultCase(
            _ => { },
            _ => ["--headless", "--frames", "1"], 5, ["no data folder can be found", "does not exist", "--data-dir"],
            f => Assert.False(Directory.Exists(Path.Combine(f.Root, "missing"))),
            Environment: f => new Dictionary<string, string> { ["HOME"] = Path.Combine(f.Root, "missing"), ["XDG_DATA_HOME"] = "" }),
        ["--record onto the store"] = new FaultCase(
            f => f.Seed(),
            f => ["--headless", "--frames", "30", "--record", f.Store, "--data-dir", f.Data], 2, ["option '--record' names", "a file of the game's data folder"], FaultCase.GoodStoreKept),
        ["--record onto the store's log yet to come"] = new FaultCase(
            f => f.Seed(),
            f => ["--headless", "--frames", "30", "--record", f.Store + "-wal", "--data-dir", f.Data], 2, ["a file of the game's data folder"], FaultCase.GoodStoreKept),
        ["--record onto the game's log"] = new FaultCase(
            f => File.WriteAllText(Path.Combine(f.Data, "nursery.log"), "kept"),
            f => ["--headless", "--frames", "30", "--record", Path.Combine(f.Data, "nursery.log"), "--data-dir", f.Data], 2, ["a file of the game's data folder"],
            f => Assert.Equal("kept", File.ReadAllText(Path.Combine(f.Data, "nursery.log")))),
        // The lock file is empty, so only following the link tells it from an empty file of the recording's own.
        ["--record onto a link to the folder's lock"] = new FaultCase(
            f => { f.Seed(); File.CreateSymbolicLink(Path.Combine(f.Root, "run.nrec"), Path.Combine(f.Data, "game.lock")); },
            f => ["--headless", "--frames", "30", "--record", Path.Combine(f.Root, "run.nrec"), "--data-dir", f.Data], 2, ["a file of the game's data folder"], FaultCase.GoodStoreKept),
        ["--record onto a file that is no recording"] = new FaultCase(
            f => File.WriteAllText(Path.Combine(f.Root, "notes.txt"), "mine"),
            f => ["--headless", "--frames", "30", "--record", Path.Combine(f.Root, "notes.txt"), "--data-dir", f.Data], 2, ["would write over", "which is not a recording"],
            f => Assert.Equal("mine", File.ReadAllText(Path.Combine(f.Root, "notes.txt")))),
        ["--record over an older recording"] = new FaultCase(
            f => File.WriteAllText(Path.Combine(f.Root, "old.nrec"), "NURSERYREC and the rest of an old run"),
            f => ["--headless", "--frames", "30", "--record", Path.Combine(f.Root, "old.nrec"), "--data-dir", f.Data], 0, ["Ran 30 frames"],
            f => Assert.True(new FileInfo(Path.Combine(f.Root, "old.nrec")).Length > 1000)),
        ["--screenshot onto the outbox"] = new FaultCase(
            f => File.WriteAllText(Path.Combine(f.Data, "analytics-outbox.db"), "events"),
            f => ["--screenshot", Path.Combine(f.Data, "analytics-outbox.db"), "--data-dir", f.Data], 2, ["option '--screenshot' names", "a file of the game's data folder"],
            f => Assert.Equal("events", File.ReadAllText(Path.Combine(f.Data, "analytics-outbox.db")))),
        ["--screenshot onto a file that is no PNG"] = new FaultCase(
            f => File.WriteAllText(Path.Combine(f.Root, "shot.png"), "not a picture"),
            f => ["--screenshot", Path.Combine(f.Root, "shot.png"), "--data-dir", f.Data], 2, ["would write over", "which is not a PNG picture"],
            f => Assert.Equal("not a picture", File.ReadAllText(Path.Combine(f.Root, "shot.png")))),
        ["a replay's --screenshot onto the player's store"] = new FaultCase(
            f => { f.Seed(); Record(f); },
            f => ["--replay", Path.Combine(f.Root, "run.nrec"), "--from", "1", "--screenshot", f.Store, "--data-dir", f.Data], 2, ["option '--screenshot' names", "a file of the game's data folder"],
            FaultCase.GoodStoreKept),
        ["--data-dir under /proc"] = new FaultCase(_ => { }, _ => ["--headless", "--data-dir", "/proc/nursery-data"], 5, ["'/proc/nursery-data' from --data-dir cannot be made"]),
        ["--data-dir empty"] = new FaultCase(_ => { }, _ => ["--headless", "--data-dir", ""], 2, ["option '--data-dir' needs a path, got an empty one"]),
        ["--size far too large"] = new FaultCase(_ => { }, _ => ["--size", "40000x40000"], 2, ["option '--size' allows at most 8192x8192"]),
        ["--size at the int limit"] = new FaultCase(_ => { }, _ => ["--size", "2147483647x2147483647"], 2, ["option '--size' allows at most 8192x8192"]),
        ["--size beyond int"] = new FaultCase(_ => { }, _ => ["--size", "99999999999x2"], 2, ["option '--size' needs a whole number"]),
        ["--screenshot into a folder"] = new FaultCase(_ => { }, f => ["--screenshot", f.Root, "--data-dir", f.Data], 2, ["option '--screenshot' names a folder"]),
        ["--screenshot into a missing folder"] = new FaultCase(_ => { }, f => ["--screenshot", Path.Combine(f.Root, "no", "shot.png"), "--data-dir", f.Data], 2, ["option '--screenshot' cannot write"]),
    };

    public static TheoryData<string> Cases => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Data_folders_and_output_files_the_game_refuses(string name) => s_cases[name].Run();
}
