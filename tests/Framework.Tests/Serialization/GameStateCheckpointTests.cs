/*
 * Checks how a checkpoint's list of typed text entries is written into the preference store by its
 * loader, and how the once-only marker decides whether that happens. Most tests build a checkpoint
 * in code, hand it to a loader during a scene load and then read the store. One calls the loader
 * directly to catch its exception, and one uses authored assets to check its order against stored
 * components. The last test covers a separate helper that moves an integer entry to a text one.
 */
using Engine;
using KiruGames.Serialization;

namespace KiruGames.Tests.Serialization;

public sealed class GameStateCheckpointTests
{
    private const string Marker = GameStateCheckpointLoader.CheckpointLoadedOnceKey;

    /// <summary>
    /// Needs a running host, as it creates a game object. The items keep their order, which matters
    /// because the loader writes them one after another.
    /// </summary>
    private static GameStateCheckpoint Checkpoint(bool always = true, bool active = true, params PreferenceItem[] items)
    {
        var checkpoint = new GameObject("Checkpoint").AddComponent<GameStateCheckpoint>();
        checkpoint.isActive = active;
        checkpoint.alwaysLoadOnAwake = always;
        checkpoint.preferenceSnapshot.AddRange(items);
        return checkpoint;
    }

    /// <summary>
    /// The checkpoint is assigned after AddComponent returns but still within the callback, so the
    /// loader has to act on it only once the callback's assignments are done.
    /// </summary>
    private static void Start(EngineHost host, GameStateCheckpoint checkpoint)
        => host.LoadScene("T", _ => new GameObject("Loader").AddComponent<GameStateCheckpointLoader>().Checkpoint = checkpoint);

    /// <summary>
    /// Values are held as text and converted by their type on loading, so "3" ends up as an int and
    /// "1.5" as a float.
    /// </summary>
    private static readonly PreferenceItem[] Level =
    [
        new("CurrentLevel", PrefType.Int, "3"),
        new("Speed", PrefType.Float, "1.5"),
        new("Slot1", PrefType.String, "_payedPrice!150;"),
    ];

    [Fact]
    public void A_checkpoint_writes_its_snapshot_in_order_logs_each_entry_and_sets_the_marker()
    {
        using var host = TestEngine.Start();
        using var log = Log.Capture();
        Start(host, Checkpoint(items: Level));
        Assert.Equal((3, 1.5f, "_payedPrice!150;", 1), (PreferenceStore.GetInt("CurrentLevel"), PreferenceStore.GetFloat("Speed"), PreferenceStore.GetString("Slot1"), PreferenceStore.GetInt(Marker)));
        Assert.Equal(["CurrentLevel : 3", "Speed : 1.5", "Slot1 : _payedPrice!150;"], log.Messages);
    }

    /// <summary>
    /// The store begins with level 9 and the snapshot holds 3, so the result tells whether the
    /// snapshot was written. Only a checkpoint that does not always load, with the marker already
    /// at 1, keeps the 9.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 3)]
    [InlineData(false, 0, 3)]
    [InlineData(true, 1, 3)]
    [InlineData(false, 1, 9)]
    public void The_once_only_marker_skips_a_checkpoint_that_does_not_load_at_every_start(bool always, int marker, int expectedLevel)
    {
        using var host = TestEngine.Start();
        PreferenceStore.SetInt("CurrentLevel", 9);
        if (marker == 1) PreferenceStore.SetInt(Marker, 1);
        Start(host, Checkpoint(always, items: Level));
        Assert.Equal(expectedLevel, PreferenceStore.GetInt("CurrentLevel"));
        Assert.Equal(1, PreferenceStore.GetInt(Marker));
    }

    [Fact]
    public void An_inactive_checkpoint_leaves_the_store_and_the_marker_alone()
    {
        using var host = TestEngine.Start();
        Start(host, Checkpoint(active: false, items: Level));
        Assert.False(PreferenceStore.HasKey("CurrentLevel"));
        Assert.False(PreferenceStore.HasKey(Marker));
    }

    [Fact]
    public void Numbers_are_read_in_the_device_format_and_a_bad_one_stops_before_the_marker()
    {
        using var host = TestEngine.Start();
        // Under German settings the comma is the decimal sign, so "2,5" reads as 2.5. The culture
        // must be set before the loader parses.
        using var _ = new CultureScope("de-DE");
        var checkpoint = Checkpoint(items: [new("Speed", PrefType.Float, "2,5"), new("CurrentLevel", PrefType.Int, "three"), new("After", PrefType.String, "x")]);
        var loader = new GameObject("Loader").AddComponent<GameStateCheckpointLoader>();
        loader.Checkpoint = checkpoint;
        // Called by hand so that the exception reaches the assertion.
        var ex = Assert.Throws<FormatException>(loader.LoadFromCheckpoint);
        Assert.Equal("Checkpoint entry 'CurrentLevel' holds 'three', which is not an int.", ex.Message);
        // Entries are converted and written one at a time with no rollback: Speed, before the bad
        // entry, stays written, while After and the marker are never reached. With the marker
        // unset, a later load is not skipped.
        Assert.Equal(2.5f, PreferenceStore.GetFloat("Speed"));
        Assert.False(PreferenceStore.HasKey("After"));
        Assert.False(PreferenceStore.HasKey(Marker));
    }

    [Fact]
    public void The_loader_runs_before_stored_components_load_on_creation_even_when_listed_after_them()
    {
        // The slot is listed before the loader. If objects simply loaded in listed order, the slot
        // would find no Slot1 entry and keep a price of 0 rather than 150.
        using var folder = new AssetFolder().Template("DevCheckpoint", """
            { "name": "DevCheckpoint", "components": [ { "type": "GameStateCheckpoint",
              "preferenceSnapshot": [ { "Key": "Slot1", "Type": "String", "Value": "_payedPrice!150;" } ] } ] }
            """).Scene("Start", """
            { "objects": [
              { "name": "Slot", "components": [ { "type": "StoredSlot", "_serializationSettings": { "_key": "Slot1" } }, { "type": "SerializationLifecycleEventsCaller" } ] },
              { "name": "Loader", "components": [ { "type": "GameStateCheckpointLoader", "_checkpointSO": "template:DevCheckpoint" } ] }
            ] }
            """);
        using var host = folder.Start();
        host.LoadScene("Start");
        Assert.Equal(150, EngineObject.FindFirstObjectOfType<StoredSlot>()!.PayedPrice);
    }

    [Fact]
    public void An_integer_entry_moves_to_a_double_text_and_an_absent_one_changes_nothing()
    {
        using var host = TestEngine.Start();
        PreferenceStore.SetInt("Coins", 150);
        // The value is moved, not copied: the int key is gone afterwards. A missing source must
        // not produce a "0" under the new key.
        PreferenceStoreUtils.ConvertIntToDoubleString("Coins", "CoinsText");
        Assert.False(PreferenceStore.HasKey("Coins"));
        Assert.Equal("150", PreferenceStore.GetString("CoinsText"));
        PreferenceStoreUtils.ConvertIntToDoubleString("Missing", "MissingText");
        Assert.False(PreferenceStore.HasKey("MissingText"));
    }
}
