/*
 * Checks that the money balance agrees in three places: the player's count, the counter's text and
 * the value stored under MoneyCountKey. StartWallet loads a scene with just the counter and the
 * player, and the tests then change the balance through the player or write to the store directly.
 * The restart test runs two hosts over one data folder to see what a later run takes over.
 */
using Game.Tests.Support;

namespace Game.Tests.Player;

public class WalletTests
{
    /// <summary>
    /// Loads the scene but does not run it until it has started. The caller does that with
    /// GameHost.Started, and can write to the store before it.
    /// </summary>
    private static EngineHost StartWallet(GameAssets assets, string? dataDirectory = null, int initialMoney = 50)
    {
        assets.Scene("Wallet", $$"""
            { "objects": [
              { "name": "HUD", "components": [ { "type": "ScoreGroupUIController", "_scoreUIControllers": ["@HUD/Money:ScoreUIController"] } ],
                "children": [ { "template": "ScoreCounter", "name": "Money", "overrides": { ":ScoreUIController": { "type": "Money" } } } ] },
              { "template": "Player", "name": "Player", "overrides": { ":PlayerMoneyController": { "_initialMoneyCount": {{initialMoney}} } } }
            ] }
            """);
        var host = assets.Start(dataDirectory);
        host.LoadScene("Wallet");
        return host;
    }

    private static string Counter => GameHost.Find<ScoreUIController>().CurrentText;

    [Fact]
    public void A_first_run_seeds_the_balance_and_a_later_run_keeps_the_stored_one()
    {
        using var assets = new GameAssets();
        using var data = new TempFolder();
        using (var first = StartWallet(assets, data.Path))
        {
            GameHost.Started(first);
            Assert.Equal("50", Counter);
            Assert.Equal(50, GameHost.Stored(PlayerMoneyController.MoneyCountKey));
            Assert.Equal(1, GameHost.Stored(PlayerMoneyController.FirstRunKey));
            GameHost.Player.ChangeMoneyCount(30);
            // The seed mark is written once: a run that finds a balance leaves it alone.
            PreferenceStore.DeleteKey(PlayerMoneyController.FirstRunKey);
            // Saved at once, so that the next host finds the mark gone.
            PreferenceStore.Save();
        }
        // The stored balance is now 50 + 30 = 80. The seed of 999 differs from it, so a run that
        // seeded again would show up.
        using (var second = StartWallet(assets, data.Path, initialMoney: 999))
        {
            GameHost.Started(second);
            Assert.Equal("80", Counter);
            Assert.Equal(80, GameHost.Player.GetMoneyCount());
            Assert.False(PreferenceStore.HasKey(PlayerMoneyController.FirstRunKey));
        }
    }

    public static TheoryData<int, int, int, bool> Changes()
    {
        var data = new TheoryData<int, int, int, bool>();
        // Besides plain changes and a balance that goes below zero, the rows reach both ends of
        // int: MaxValue - 2 plus 10 stops at MaxValue, and MinValue + 1 minus 5 stops at MinValue,
        // where plain addition would wrap round to the other sign.
        foreach (var (start, change, expected) in new[] { (10, -7, 3), (10, 25, 35), (5, -9, -4), (int.MaxValue - 2, 10, int.MaxValue), (int.MaxValue, 1, int.MaxValue), (int.MinValue + 1, -5, int.MinValue) })
        {
            // Both overloads saturate: the one a payment uses (saving later, with the slot) as well.
            data.Add(start, change, expected, false);
            data.Add(start, change, expected, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_shown_and_stored_at_once(int start, int change, int expected, bool savedByTheCaller)
    {
        using var assets = new GameAssets();
        // The starting balance comes in as the seed of a first run, so no change is needed to
        // reach it.
        using var host = StartWallet(assets, initialMoney: start);
        GameHost.Started(host);
        // With saveStore false the saving is left to the caller, yet the new value must be
        // readable from the store right away, as the check below asks in both cases.
        if (savedByTheCaller) GameHost.Player.MoneyController!.ChangeMoneyCount(change, saveStore: false);
        else GameHost.Player.ChangeMoneyCount(change);
        Assert.Equal(expected, GameHost.Player.GetMoneyCount());
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), Counter);
        Assert.Equal(expected, GameHost.Stored(PlayerMoneyController.MoneyCountKey));
        // A debt, such as the -4 from 5 - 9, counts as having no money.
        Assert.Equal(expected > 0, GameHost.Player.IfHaveMoney());
    }

    [Fact]
    public void A_balance_written_before_the_first_frame_is_the_one_shown()
    {
        using var assets = new GameAssets();
        using var host = StartWallet(assets);
        // Written after the scene is loaded but before its first frame. The 75 must win over the
        // seed of 50, so the wallet has to look at the store during start-up.
        PreferenceStore.SetInt(PlayerMoneyController.MoneyCountKey, 75);
        GameHost.Started(host);
        Assert.Equal(75, GameHost.Player.GetMoneyCount());
        Assert.Equal("75", Counter);
        GameHost.Player.SetMoneyCount(12);
        Assert.Equal(12, GameHost.Stored(PlayerMoneyController.MoneyCountKey));
        Assert.Equal("12", Counter);
    }
}
