using Engine;
using Nursery.Tests.Fixtures;

namespace Nursery.Tests.Faults;

/// <summary>
/// A save in the shape older builds (two commits at a step boundary) or a power cut leave: every slot of
/// step 4 paid, the step still 4. The game moves it on once, says so in one log line, and plays on.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StuckSaveTests
{
    private const string HealLine = "Progression step 4 had all its slots paid but was stored as not done; it moves on to 5.";

    // A store of this build taken just after the garden's slot was paid, with the step put back to 4.
    private static void LoadFixture(string data)
    {
        using var store = PreferenceDatabase.Open(data);
        SaveFixtures.LoadInto(store, "stuck-step-4.json");
        store.Save();
    }

    private static int Count(string text, string what) => text.Split(what).Length - 1;

    [Fact]
    public void A_save_with_its_step_paid_but_not_advanced_moves_on_once_at_load_and_the_bot_plays_to_the_end()
    {
        using var folder = new FaultFolder();
        LoadFixture(folder.Data);
        var log = Path.Combine(folder.Data, "nursery.log");

        var first = GameProcess.Run(["--headless", "--frames", "120", "--data-dir", folder.Data]);
        Assert.True(first.Code == 0, first.All);
        Assert.Equal(1, Count(File.ReadAllText(log), HealLine));
        Assert.Equal(5, folder.StoredInt("ProgressionStep"));
        Assert.Equal(999490, folder.StoredInt("CoinsCount"));

        // Healed for good: the next start has nothing to heal, and the bot finishes the building.
        var second = GameProcess.Run(["--headless", "--autoplay", "--frames", "6000", "--data-dir", folder.Data]);
        Assert.True(second.Code == 0, second.All);
        Assert.Contains("Progression step 13 of 13.", second.Output);
        Assert.Equal(1, Count(File.ReadAllText(log), HealLine));
        Assert.Equal(13, folder.StoredInt("ProgressionStep"));
        Assert.DoesNotContain("   at ", first.All + second.All);
    }
}
