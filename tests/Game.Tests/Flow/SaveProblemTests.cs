/*
 * Starts the main scene on a preference database that was prepared on disk beforehand, then
 * compares the wallet, the reported problems and the stored values. Seed writes the raw database
 * before the host opens it, and StoredOnDisk reads it back after the host is disposed, so the two
 * never compete with the running game. One test blocks writing and later allows it again; the
 * other stores numbers too large for the game. Both let a bot play so that coins keep moving, and
 * wait for coins in flight before they compare balances.
 */
using Game.Tests.Support;

namespace Game.Tests.Flow;

/// <summary>
/// Saves that cannot be written or that hold values the game cannot use: the room plays on with
/// the coin logic intact, the player is told once, and nothing good is lost.
/// </summary>
public class SaveProblemTests
{
    /// <summary>
    /// Values are long so that a test can store numbers an int cannot hold. Keys go into the SQL
    /// text as they are, so they must not contain a quote.
    /// </summary>
    private static void Seed(string folder, params (string Key, long Value)[] entries)
    {
        // Without pooling, disposing the connection really closes the file, which the game opens
        // next.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, PreferenceDatabase.FileName)};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        // The journal mode is kept in the database file, so a later connection also works with a
        // "-wal" log beside it. That is the path the first test blocks.
        cmd.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;"
            + string.Concat(entries.Select(e => $"INSERT INTO entries VALUES ('{e.Key}', 0, {e.Value});"));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The fallback int.MinValue is no balance a test expects, so a missing key fails the
    /// comparison instead of passing as zero.
    /// </summary>
    private static int StoredOnDisk(string folder, string key)
    {
        using var store = PreferenceDatabase.Open(folder);
        return store.GetInt(key, int.MinValue);
    }

    [Fact]
    public void A_store_that_cannot_be_written_keeps_the_game_and_its_coins_going_tells_the_player_once_and_saves_once_it_can()
    {
        using var data = new TempFolder();
        Seed(data.Path, ("CoinsCount", 77));
        // A folder where the store's log must go: SQLite cannot open it, whoever runs the game.
        var wal = Path.Combine(data.Path, PreferenceDatabase.FileName + "-wal");
        // Seed has closed the last connection, on which SQLite removes its log, so the name is
        // free for a folder.
        Directory.CreateDirectory(wal);
        using var log = Log.Capture();
        using var host = GameHost.StartMain(data.Path);
        var wallet = GameHost.Player.MoneyController!;
        // The stored 77 is still read although the store cannot be written.
        Assert.Equal(77, wallet.GetMoneyCount());
        var notice = Assert.Single(EngineObject.FindObjectsOfType<ScreenNotice>());
        Assert.Equal(EngineRuntime.SaveProblemNotice, notice.Message);
        var bot = AutoplayBot.Create();
        // The limit is counted in frames: 60 × 120 is two minutes at 60 frames a second.
        host.StepUntil("the bot earns 30", () => wallet.GetMoneyCount() >= 77 + 30, 60 * 120);
        // The bot goes first so that it collects no more coins; those already collected still need
        // time to reach the wallet and would change the balance between two reads.
        EngineObject.Destroy(bot.GameObject);
        host.StepUntil("the coins in flight reach the wallet",
            () => !EngineObject.FindObjectsOfType<InteractableMoneyController>().Any(m => m.IsCollected), 300);

        // Every coin picked up was taken away as usual.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<InteractableMoneyController>(), m => m.IsCollected);
        // The preferences in memory follow the wallet even while nothing reaches the disk.
        Assert.Equal(wallet.GetMoneyCount(), PreferenceStore.GetInt(PlayerMoneyController.MoneyCountKey));
        // Exactly one warning may appear over the whole run, however many saves were tried; the
        // full log is printed when the count differs.
        Assert.True(log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be written")) == 1, string.Join("\n", log.Messages));
        Assert.Empty(log.Errors);
        // Told once: the notice has gone after its few seconds and does not come back.
        host.StepUntil("the notice goes after its time", () => EngineObject.FindObjectsOfType<ScreenNotice>().Count == 0,
            (int)(ScreenNotice.ShowSeconds * 60));

        Directory.Delete(wal);
        // The store tries again by itself after RetryInterval; the extra half second leaves room
        // for the frame on which the retry falls.
        host.StepUntil("the store saves again", () => host.Runtime.Preferences.SaveProblem is null, (int)((PreferenceDatabase.RetryInterval + 0.5) * 60));
        Assert.Empty(EngineObject.FindObjectsOfType<ScreenNotice>());
        var balance = wallet.GetMoneyCount();
        // The host has to be closed before the file is read by a second store. The using
        // declaration disposes it again at the end of the method, so Dispose must stand being
        // called twice.
        host.Dispose();
        Assert.Equal(balance, StoredOnDisk(data.Path, PlayerMoneyController.MoneyCountKey));
    }

    [Fact]
    public void Stored_values_beyond_what_the_game_can_use_are_clamped_reported_and_the_wallet_saturates()
    {
        using var data = new TempFolder();
        // 1099511627776 is 2 to the power 40 and 5000000000 is also above int.MaxValue, so a plain
        // cast would give unrelated numbers where the test expects the upper limits.
        Seed(data.Path, ("CoinsCount", 1099511627776), ("MaxStackCount", 5000000000), ("CurrentLevel", 0));
        using var log = Log.Capture();
        using var host = GameHost.StartMain(data.Path);
        var wallet = GameHost.Player.MoneyController!;
        Assert.Equal(int.MaxValue, wallet.GetMoneyCount());
        Assert.Equal(PlayerStackController.MaxStackCountLimit, GameHost.Stack.MaxStackCount);
        var problems = host.Runtime.Preferences.Problems;
        Assert.Contains(problems, p => p.Key == "CoinsCount" && p.Message.Contains("the stored 1099511627776 is outside 0..2147483647"));
        Assert.Contains(problems, p => p.Key == "MaxStackCount" && p.Message.Contains($"the stored 5000000000 is outside 0..{PlayerStackController.MaxStackCountLimit}"));

        // In wrapping int arithmetic 2147483647 + 25 would become -2147483624; the wallet has to
        // stay at the top.
        wallet.ChangeMoneyCount(25);
        Assert.Equal(int.MaxValue, wallet.GetMoneyCount());
        // The bot also pays the building's slots: the balance stays at the top less what went into them.
        var intoSlots = 0L;
        var slots = new HashSet<GroundSlot>();
        var bot = AutoplayBot.Create();
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            foreach (var slot in EngineObject.FindObjectsOfType<GroundSlot>())
            {
                // Add returns true only the first time a slot is seen, so each slot gets one
                // handler and no payment counts twice. Searching before every step also catches
                // slots that appear during play.
                if (slots.Add(slot)) slot.PaidEvent += (_, amount) => intoSlots += amount;
            }
            host.Step();
        }
        EngineObject.Destroy(bot.GameObject);
        host.StepUntil("the coins in flight reach the wallet",
            () => !EngineObject.FindObjectsOfType<InteractableMoneyController>().Any(m => m.IsCollected), 300);
        var balance = wallet.GetMoneyCount();
        // Coins earned can refill the balance but never lift it above the top, so only the lower
        // bound depends on payments. With 100 paid and 30 earned afterwards it stands 70 below the
        // top, inside the allowed 100.
        Assert.InRange(balance, int.MaxValue - intoSlots, int.MaxValue);
        Assert.InRange(GameHost.Stack.Count, 0, PlayerStackController.MaxStackCountLimit);
        Assert.Empty(log.Errors);
        host.Dispose();
        Assert.Equal(balance, StoredOnDisk(data.Path, PlayerMoneyController.MoneyCountKey));
    }
}
