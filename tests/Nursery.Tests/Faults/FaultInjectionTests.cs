namespace Nursery.Tests.Faults;

/// <summary>
/// The game run as a child process against broken stores, folders it cannot use, broken assets and bad
/// options. Each case names the exit code and the message the player or developer gets, and shows that
/// no good data was lost.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FaultInjectionTests
{
    /// <summary>
    /// The default run for store cases: the bot plays, so the game both reads and changes the
    /// balance, and the seed is fixed.
    /// </summary>
    private const string Play = "--headless --autoplay --frames 1200 --seed 1";

    /// <summary>
    /// One row of a table. Arrange breaks something before the game starts, Args builds the command
    /// line from the folder, and Check, when given, runs after the process has ended. Assets asks
    /// for a private copy of the assets and points the game at it, unless the case brings an
    /// Environment of its own, which replaces that setting.
    /// </summary>
    private sealed record Case(
        Action<FaultFolder> Arrange,
        Func<FaultFolder, string[]> Args,
        int Code,
        string[] Messages,
        Action<FaultFolder>? Check = null,
        bool Assets = false,
        Func<FaultFolder, IReadOnlyDictionary<string, string>>? Environment = null);

    /// <summary>
    /// Splits extra at each space, so no argument in it may hold a space and two spaces in a row
    /// would yield an empty one. The data path is added after the split and stays one argument
    /// whatever it contains.
    /// </summary>
    private static string[] Headless(FaultFolder f, string extra = Play) => [.. extra.Split(' '), "--data-dir", f.Data];

    // Unwritable: the balance on disk is exactly what it was.
    private static void GoodStoreKept(FaultFolder f)
    {
        // StoredInt puts permissions back before it reads, so this works even where the case
        // closed the file or folder. A missing key would read as int.MinValue and fail too.
        Assert.Equal(4321, f.StoredInt("CoinsCount"));
        Assert.Equal("me", f.StoredText("Keep"));
        // SetAside lists files named like *.corrupt-* in the data folder; an empty result means
        // the store was not moved away as damaged.
        Assert.Empty(f.SetAside());
    }

    // Writable: the good keys were kept and play went on from the stored balance (the bot earns and pays).
    private static void GoodStoreGrown(FaultFolder f)
    {
        Assert.Equal("me", f.StoredText("Keep"));
        // Asks only for a change, since the end balance depends on what the bot earns and pays. A
        // case that uses this check must therefore seed 4321 coins and the Keep row.
        Assert.NotEqual(4321, f.StoredInt("CoinsCount"));
        Assert.Empty(f.SetAside());
    }

    // A short recording beside the data folder, for the replay cases.
    private static void Record(FaultFolder f)
    {
        var made = GameProcess.Run(["--headless", "--frames", "10", "--record", Path.Combine(f.Root, "run.nrec"), "--data-dir", Path.Combine(f.Root, "other")]);
        Assert.True(made.Code == 0, made.All);
    }

    // One warning per key, in the log file (every warning also goes to stderr, checked by the case's messages).
    private static void OneWarning(FaultFolder f, string key)
        => Assert.Single(File.ReadAllLines(Path.Combine(f.Data, "nursery.log")), l => l.Contains($"Preference '{key}':", StringComparison.Ordinal));

    // Cases that need file permissions to mean something: run as a user without root rights.
    private static readonly Dictionary<string, Case> s_permissionCases = new()
    {
        ["read-only folder with a good store"] = new(
            f => { f.Seed(); FaultFolder.Mode(f.Data, "555"); },
            f => Headless(f), 0, ["cannot be written", "could not be saved at quit"], GoodStoreKept),
        ["read-only store file in a writable folder"] = new(
            f => { f.Seed(); FaultFolder.Mode(f.Store, "444"); },
            f => Headless(f), 0, ["cannot be written"], GoodStoreKept),
        ["empty read-only folder"] = new(
            f => FaultFolder.Mode(f.Data, "555"),
            f => Headless(f), 0, ["The log cannot be written", "cannot be written"],
            f => Assert.Empty(Directory.GetFileSystemEntries(f.Data))),
        ["unreadable store file"] = new(
            f => { f.Seed(); FaultFolder.Mode(f.Store, "000"); },
            f => Headless(f), 0, ["cannot be read", "leaves the file as it is"], GoodStoreKept),
        ["data folder inside a read-only folder"] = new(
            f => FaultFolder.Mode(f.Data, "555"),
            f => ["--headless", "--frames", "1", "--data-dir", Path.Combine(f.Data, "inner")], 5, ["from --data-dir cannot be made"]),
        ["--reset in a read-only folder"] = new(
            f => { f.Seed(); FaultFolder.Mode(f.Data, "555"); },
            f => Headless(f, "--headless --frames 1 --reset"), 5, ["could not be erased"], GoodStoreKept),
        ["unreadable scene file"] = new(
            f => FaultFolder.Mode(f.AssetFile("scenes/Main.scene.json"), "000"),
            f => Headless(f, "--headless --frames 1 --scene Main"), 3, ["Main.scene.json: cannot be read"], Assets: true),
        ["unreadable template file"] = new(
            f => FaultFolder.Mode(f.AssetFile("templates/Player.template.json"), "000"),
            f => Headless(f, "--headless --frames 1 --scene Main"), 3, ["Player.template.json: cannot be read"], Assets: true),
    };

    // Cases that hold for any user.
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["CoinsCount beyond 32 bits"] = new(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 1099511627776), ('Keep', 2, 'me');"),
            f => Headless(f), 0, ["'CoinsCount': the stored 1099511627776 is outside 0..2147483647; it reads as 2147483647"],
            f =>
            {
                // Read as the largest balance; coins picked up at the top leave it there, never wrapping negative.
                Assert.InRange(f.StoredInt("CoinsCount"), int.MaxValue - 100_000, int.MaxValue);
                Assert.Equal("me", f.StoredText("Keep"));
                Assert.Empty(f.SetAside());
            }),
        ["ProgressionStep negative"] = new(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('ProgressionStep', 0, -5), ('Keep', 2, 'me');"),
            f => Headless(f), 0, ["'ProgressionStep': the stored -5 is outside 1..13; it reads as 1", "Progression step "],
            f => OneWarning(f, "ProgressionStep")),
        ["ProgressionStep at the 64-bit limit"] = new(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('ProgressionStep', 0, 9223372036854775807), ('Keep', 2, 'me');"),
            f => Headless(f), 0, ["'ProgressionStep': the stored 9223372036854775807 is outside 1..13; it reads as 13", "Progression step 13 of 13."],
            f => OneWarning(f, "ProgressionStep")),
        ["ProgressionStep past the last step"] = new(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('ProgressionStep', 0, 14), ('Keep', 2, 'me');"),
            f => Headless(f), 0, ["'ProgressionStep': the stored 14 is outside 1..13; it reads as 13", "Progression step 13 of 13."],
            f => OneWarning(f, "ProgressionStep")),
        ["CoinsCount at the 64-bit low end"] = new(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, -9223372036854775808), ('Keep', 2, 'me');"),
            f => Headless(f), 0, ["'CoinsCount': the stored -9223372036854775808 is outside 0..2147483647; it reads as 0"],
            f =>
            {
                OneWarning(f, "CoinsCount");
                Assert.InRange(f.StoredInt("CoinsCount"), 0, int.MaxValue);
            }),
        ["a slot's payment of 1e20"] = new(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('GroundSlot_Ava', 2, '_payedPrice!1e20;'), ('Keep', 2, 'me');"),
            f => Headless(f), 0, ["'GroundSlot_Ava': Can't parse int from value: '1e20'; it reads as the defaults"],
            f => OneWarning(f, "GroundSlot_Ava")),
        ["a slot's payment beyond its price"] = new(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('GroundSlot_Ava', 2, '_payedPrice!99999999;'), ('Keep', 2, 'me');"),
            f => Headless(f), 0, ["'GroundSlot_Ava': ground slot 'SlotAva' had 99999999 stored as paid for a price of 40; it counts 40"],
            f => OneWarning(f, "GroundSlot_Ava")),
        ["MaxStackCount beyond what a carer holds"] = new(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('MaxStackCount', 0, 5000000000), ('Keep', 2, 'me');"),
            f => Headless(f), 0, ["'MaxStackCount': the stored 5000000000 is outside 0..100; it reads as 100"],
            f => Assert.Equal("me", f.StoredText("Keep"))),
        ["a NULL value"] = new(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('CurrentLevel', 0, NULL), ('Keep', 2, 'me');"),
            f => Headless(f), 0, ["'CurrentLevel': it holds no value (NULL)"], GoodStoreGrown),
        ["a NULL key"] = new(
            f => f.Seed("INSERT INTO entries VALUES (NULL, 0, 3), ('CoinsCount', 0, 4321), ('Keep', 2, 'me');", "CREATE TABLE entries (key TEXT PRIMARY KEY, kind INTEGER, value);"),
            f => Headless(f), 0, ["a row without a text key was skipped"], GoodStoreGrown),
        ["CoinsCount stored as a blob"] = new(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, x'00FF'), ('Keep', 2, 'me');"),
            f => Headless(f), 0, ["'CoinsCount': it should hold a whole number but holds a blob"],
            f => Assert.Equal("me", f.StoredText("Keep"))),
        ["a row of an unknown kind"] = new(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('Future', 9, 1), ('Keep', 2, 'me');"),
            f => Headless(f), 0, ["'Future': its kind 9 is not one the store knows"], GoodStoreGrown),
        ["preferences.db is a folder"] = new(
            f => Directory.CreateDirectory(f.Store),
            f => Headless(f), 0, ["is a folder, not a store file"], f => Assert.True(Directory.Exists(f.Store))),
        ["--data-dir names a file"] = new(
            f => File.WriteAllText(Path.Combine(f.Root, "file"), "x"),
            f => ["--headless", "--data-dir", Path.Combine(f.Root, "file")], 5, ["from --data-dir is a file, not a folder"],
            f => Assert.Equal("x", File.ReadAllText(Path.Combine(f.Root, "file")))),
        ["XDG_DATA_HOME names a file"] = new(
            f => File.WriteAllText(Path.Combine(f.Root, "file"), "x"),
            _ => ["--headless", "--frames", "1"], 5, ["the data folder", "from XDG_DATA_HOME", "is a file"],
            f => Assert.Equal("x", File.ReadAllText(Path.Combine(f.Root, "file"))),
            Environment: f => new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(f.Root, "file"), ["HOME"] = f.Root }),
        ["HOME names a missing folder"] = new(
            _ => { },
            _ => ["--headless", "--frames", "1"], 5, ["no data folder can be found", "does not exist", "--data-dir"],
            f => Assert.False(Directory.Exists(Path.Combine(f.Root, "missing"))),
            Environment: f => new Dictionary<string, string> { ["HOME"] = Path.Combine(f.Root, "missing"), ["XDG_DATA_HOME"] = "" }),
        ["--record onto the store"] = new(
            f => f.Seed(),
            f => ["--headless", "--frames", "30", "--record", f.Store, "--data-dir", f.Data], 2, ["option '--record' names", "a file of the game's data folder"], GoodStoreKept),
        ["--record onto the store's log yet to come"] = new(
            f => f.Seed(),
            f => ["--headless", "--frames", "30", "--record", f.Store + "-wal", "--data-dir", f.Data], 2, ["a file of the game's data folder"], GoodStoreKept),
        ["--record onto the game's log"] = new(
            f => File.WriteAllText(Path.Combine(f.Data, "nursery.log"), "kept"),
            f => ["--headless", "--frames", "30", "--record", Path.Combine(f.Data, "nursery.log"), "--data-dir", f.Data], 2, ["a file of the game's data folder"],
            f => Assert.Equal("kept", File.ReadAllText(Path.Combine(f.Data, "nursery.log")))),
        // The lock file is empty, so only following the link tells it from an empty file of the recording's own.
        ["--record onto a link to the folder's lock"] = new(
            f => { f.Seed(); File.CreateSymbolicLink(Path.Combine(f.Root, "run.nrec"), Path.Combine(f.Data, "game.lock")); },
            f => ["--headless", "--frames", "30", "--record", Path.Combine(f.Root, "run.nrec"), "--data-dir", f.Data], 2, ["a file of the game's data folder"], GoodStoreKept),
        ["--record onto a file that is no recording"] = new(
            f => File.WriteAllText(Path.Combine(f.Root, "notes.txt"), "mine"),
            f => ["--headless", "--frames", "30", "--record", Path.Combine(f.Root, "notes.txt"), "--data-dir", f.Data], 2, ["would write over", "which is not a recording"],
            f => Assert.Equal("mine", File.ReadAllText(Path.Combine(f.Root, "notes.txt")))),
        ["--record over an older recording"] = new(
            f => File.WriteAllText(Path.Combine(f.Root, "old.nrec"), "NURSERYREC and the rest of an old run"),
            f => ["--headless", "--frames", "30", "--record", Path.Combine(f.Root, "old.nrec"), "--data-dir", f.Data], 0, ["Ran 30 frames"],
            f => Assert.True(new FileInfo(Path.Combine(f.Root, "old.nrec")).Length > 1000)),
        ["--screenshot onto the outbox"] = new(
            f => File.WriteAllText(Path.Combine(f.Data, "analytics-outbox.db"), "events"),
            f => ["--screenshot", Path.Combine(f.Data, "analytics-outbox.db"), "--data-dir", f.Data], 2, ["option '--screenshot' names", "a file of the game's data folder"],
            f => Assert.Equal("events", File.ReadAllText(Path.Combine(f.Data, "analytics-outbox.db")))),
        ["--screenshot onto a file that is no PNG"] = new(
            f => File.WriteAllText(Path.Combine(f.Root, "shot.png"), "not a picture"),
            f => ["--screenshot", Path.Combine(f.Root, "shot.png"), "--data-dir", f.Data], 2, ["would write over", "which is not a PNG picture"],
            f => Assert.Equal("not a picture", File.ReadAllText(Path.Combine(f.Root, "shot.png")))),
        ["a replay's --screenshot onto the player's store"] = new(
            f => { f.Seed(); Record(f); },
            f => ["--replay", Path.Combine(f.Root, "run.nrec"), "--from", "1", "--screenshot", f.Store, "--data-dir", f.Data], 2, ["option '--screenshot' names", "a file of the game's data folder"],
            GoodStoreKept),
        ["--data-dir under /proc"] = new(_ => { }, _ => ["--headless", "--data-dir", "/proc/nursery-data"], 5, ["'/proc/nursery-data' from --data-dir cannot be made"]),
        ["--data-dir empty"] = new(_ => { }, _ => ["--headless", "--data-dir", ""], 2, ["option '--data-dir' needs a path, got an empty one"]),
        ["--size far too large"] = new(_ => { }, _ => ["--size", "40000x40000"], 2, ["option '--size' allows at most 8192x8192"]),
        ["--size at the int limit"] = new(_ => { }, _ => ["--size", "2147483647x2147483647"], 2, ["option '--size' allows at most 8192x8192"]),
        ["--size beyond int"] = new(_ => { }, _ => ["--size", "99999999999x2"], 2, ["option '--size' needs a whole number"]),
        ["--screenshot into a folder"] = new(_ => { }, f => ["--screenshot", f.Root, "--data-dir", f.Data], 2, ["option '--screenshot' names a folder"]),
        ["--screenshot into a missing folder"] = new(_ => { }, f => ["--screenshot", Path.Combine(f.Root, "no", "shot.png"), "--data-dir", f.Data], 2, ["option '--screenshot' cannot write"]),
        ["an empty build list"] = new(
            f => File.WriteAllText(f.AssetFile("scenes/build.json"), ""),
            f => Headless(f, "--headless --frames 1"), 3, ["build.json: cannot be read as a list of scene names"], Assets: true),
        ["a build list that is no list"] = new(
            f => File.WriteAllText(f.AssetFile("scenes/build.json"), "{ \"first\": \"Loading\" }"),
            f => Headless(f, "--headless --frames 1"), 3, ["build.json: must be a list of scene names"], Assets: true),
        ["Main broken behind the loading scene"] = new(
            f => File.WriteAllText(f.AssetFile("scenes/Main.scene.json"), "{ \"objects\": [ { \"name\": \"X\", \"position\": [1e39, 0, 0] } ] }"),
            f => Headless(f, "--headless --frames 120"), 3, ["Scene 'Main' cannot be loaded", "field 'position': the numbers [1e39, 0, 0] are too large"], Assets: true),
        ["a template behind the loading scene that leaves the assets"] = new(
            f => File.WriteAllText(f.AssetFile("scenes/Main.scene.json"), "{ \"objects\": [ { \"template\": \"/etc/hostname\" } ] }"),
            f => Headless(f, "--headless --frames 120"), 3, ["leaves the templates folder"], Assets: true),
    };

    /// <summary>
    /// Hands out names instead of the cases, as xUnit can serialise strings but not delegates, and
    /// so can list each row as a test of its own.
    /// </summary>
    public static TheoryData<string> PermissionCases => new(s_permissionCases.Keys);

    /// <summary>
    /// A row added to the table becomes a test by itself. Its name must be new: with this
    /// initialiser form a repeated key silently replaces the earlier row.
    /// </summary>
    public static TheoryData<string> Cases => new(s_cases.Keys);

    /// <summary>
    /// Passes asNonRoot so that modes such as 555 and 000 really stop the game from writing or
    /// reading.
    /// </summary>
    [NonRootTheory]
    [MemberData(nameof(PermissionCases))]
    public void Folders_and_files_the_game_may_not_touch(string name) => RunCase(s_permissionCases[name], asNonRoot: true);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_stores_assets_and_options(string name) => RunCase(s_cases[name], asNonRoot: false);

    /// <summary>
    /// The order matters: the copy comes before Arrange, because Arrange may break files in it, and
    /// Check comes last, because it needs the finished game's files.
    /// </summary>
    private static void RunCase(Case c, bool asNonRoot)
    {
        using var folder = new FaultFolder();
        if (c.Assets) folder.CopyAssets();
        c.Arrange(folder);
        // A case's own environment wins; otherwise a case with Assets gets the variable that names
        // the copy, and the rest get null. The XDG_DATA_HOME case takes the first way, the empty
        // build list the second, the --size cases the third.
        var result = GameProcess.Run(c.Args(folder), asNonRoot, c.Environment?.Invoke(folder) ?? (c.Assets ? folder.AssetsEnvironment : null));
        // Assert.True carries the game's whole output in its message, which a plain comparison of
        // codes would not show.
        Assert.True(c.Code == result.Code, $"exit {result.Code}, expected {c.Code}:\n{result.All}");
        foreach (var message in c.Messages) Assert.Contains(message, result.All);
        // .NET prints stack trace lines with this prefix, so a case fails if a trace reaches the
        // output, even when code and message are right.
        Assert.DoesNotContain("   at ", result.All);
        Assert.DoesNotContain("Unhandled exception", result.All);
        c.Check?.Invoke(folder);
    }
}
