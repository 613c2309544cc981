/*
 * Runs the main scene twice over one temporary data folder and checks that the balance and the
 * stack capacity set in the first run come back in the second. The first host is disposed before
 * the second starts.
 */
using Game.Tests.Support;

namespace Game.Tests.Player;

public class RestartTests
{
    [Fact]
    public void A_restart_keeps_the_balance_and_the_stored_capacity()
    {
        using var data = new TempFolder();
        using (var first = GameHost.StartMain(data.Path))
        {
            Assert.Equal(1, GameHost.Stored(PlayerMoneyController.FirstRunKey));
            GameHost.Player.ChangeMoneyCount(37);
            GameHost.Player.SetStackMaxCount(5);
            // Waits on the stored values, not the live ones, because they are what the second run
            // reads.
            first.StepUntil("the balance and the capacity are stored",
                () => GameHost.Stored(PlayerMoneyController.MoneyCountKey) == 37 && GameHost.Stored(PlayerStackController.MaxStackCountKey) == 5, 10);
        }
        using (var second = GameHost.StartMain(data.Path))
        {
            Assert.Equal(37, GameHost.Player.GetMoneyCount());
            Assert.Equal("37", GameHost.Find<ScoreUIController>().CurrentText);
            Assert.Equal(5, GameHost.Stack.MaxStackCount);
        }
    }
}
