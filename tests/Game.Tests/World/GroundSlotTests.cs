/*
 * Checks how a ground slot takes money from a player standing on it, stores what has been paid and
 * opens its building once the price is met. StartSlot builds a scene with a player, a slot and a
 * hidden shed, and can put an earlier payment into the store first. Tests then teleport the player
 * between SlotPosition and Away and step the host. PaymentLog records each payment through the
 * slot's event and collects the flying coins by looking at the scene after each frame.
 */
using Game.Tests.Support;

namespace Game.Tests.World;

public class GroundSlotTests
{
    private const string Key = "GroundSlot_Test";
    private static readonly Vector3 SlotPosition = new(0f, 0f, 0f);
    private static readonly Vector3 Away = new(0f, 0f, -6f);

    /// <summary>
    /// The price and balance are written into the scene text. A stored payment must be set after
    /// the host starts and before the scene loads, so that the slot finds it when it comes up.
    /// </summary>
    private static EngineHost StartSlot(GameAssets assets, int price, int balance, string? stored = null)
    {
        assets.Scene("Slot", $$"""
            { "objects": [
              { "template": "Player", "name": "Player", "position": [0, 0, -6],
                "overrides": { ":PlayerMoneyController": { "_initialMoneyCount": {{balance}} } } },
              { "name": "Shed", "active": false, "position": [0, 0, 3],
                "components": [ { "type": "MeshFilter", "_primitive": "Cube" }, { "type": "MeshRenderer" } ] },
              { "template": "GroundSlot", "name": "Slot",
                "overrides": { ":GroundSlot": { "_costValue": {{price}}, "_description": "Shed", "_buildingToOpenObject": "@Shed",
                                                "_serializationSettings": { "_key": "{{Key}}" } } } }
            ] }
            """);
        var host = assets.Start();
        if (stored is not null) PreferenceStore.SetString(Key, stored);
        host.LoadScene("Slot");
        return host;
    }

    /// <summary>
    /// Searches the scene on each access. Tests keep the result in a local, since an opened slot is
    /// destroyed and could not be found again.
    /// </summary>
    private static GroundSlot Slot => GameHost.Find<GroundSlot>();

    /// <summary>Every collect step: the amount, what was left after it and the frame it came in.</summary>
    private sealed class PaymentLog
    {
        public readonly List<(int Amount, int Left, int Frame)> Steps = new();
        /// <summary>
        /// Holds on to coins after they are destroyed, and counts a coin seen in many frames once.
        /// </summary>
        public readonly HashSet<GameObject> Coins = new();

        /// <summary>
        /// The event passes the slot and the amount; the cost is read inside the handler, so Left
        /// is the value at that very step and not at the end of the frame.
        /// </summary>
        public PaymentLog(EngineHost host, GroundSlot slot)
            => slot.PaidEvent += (s, amount) => Steps.Add((amount, s.CurrentCostValue, host.FrameCount));

        /// <summary>
        /// Coins are recognised as root objects whose name starts with "Coin". It must run after
        /// every frame, or short-lived coins are missed.
        /// </summary>
        public void Watch()
        {
            foreach (var root in SceneManager.ActiveScene.RootObjects)
            {
                if (root.Name.StartsWith("Coin", StringComparison.Ordinal)) Coins.Add(root);
            }
        }
    }

    /// <summary>
    /// Steps like StepUntil but looks for coins after each frame. It simply returns when maxFrames
    /// runs out, so the caller's own checks have to notice that the condition was not met.
    /// </summary>
    private static void StepWatching(EngineHost host, PaymentLog log, Func<bool> until, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames && !until(); i++)
        {
            host.Step();
            log.Watch();
        }
    }

    [Fact]
    public void Price_120_with_1000_pays_tens_until_50_are_left_then_ones_quartering_the_wait_at_each_multiple_of_25()
    {
        using var assets = new GameAssets();
        using var host = StartSlot(assets, price: 120, balance: 1000);
        GameHost.Started(host);
        var slot = Slot;
        var opened = 0;
        slot.AddStepEvent += () => opened++;
        var log = new PaymentLog(host, slot);
        var shed = EngineObject.FindObjectsOfType<MeshRenderer>(includeInactive: true).Single(r => r.Name == "Shed").GameObject;

        GameHost.Teleport(SlotPosition);
        StepWatching(host, log, () => opened > 0);
        // Opening is not the end: coins are still in the air, the shed is still growing to full
        // scale and the slot is still to be removed. The final state is checked only when all
        // three are done.
        host.StepUntil("the coins have landed and the shed stands", () => log.Coins.All(c => !c.IsAlive()) && !slot.IsAlive()
            && MathF.Abs(shed.Transform.LocalScale.X - 1f) < 1e-3f, 300);

        Assert.Equal(Enumerable.Repeat(10, 7).Concat(Enumerable.Repeat(1, 50)), log.Steps.Select(s => s.Amount));
        // Seven tens leave 110, 100 and so on down to 50; fifty ones then leave 49 down to 0,
        // making 57 steps for 120.
        Assert.Equal(Enumerable.Range(0, 7).Select(k => 110 - 10 * k).Concat(Enumerable.Range(0, 50).Select(k => 49 - k)), log.Steps.Select(s => s.Left));
        // 0.025 s between the first steps (two frames at 60 fps); from 100 left on, a quarter of that or less: one frame.
        var gaps = log.Steps.Zip(log.Steps.Skip(1), (a, b) => (a.Left, Gap: b.Frame - a.Frame)).ToList();
        // A gap is filed under what was left at its first step, so only the one from 110 to 100
        // takes two frames; the one from 100 to 90 already takes a single frame.
        Assert.All(gaps.TakeWhile(g => g.Left > 100), g => Assert.Equal(2, g.Gap));
        Assert.All(gaps.SkipWhile(g => g.Left > 100), g => Assert.Equal(1, g.Gap));
        // Coins fly when the running total is a multiple of 3: 30, 60, then 72, 75 ... 120.
        Assert.Equal(2 + 17, log.Coins.Count);
        Assert.Equal(1, opened);
        Assert.True(shed.ActiveSelf);
        Assert.Equal(1f, shed.Transform.LocalScale.X, 3);
        Assert.False(slot.IsAlive());
        Assert.Equal(880, GameHost.Player.GetMoneyCount());
        Assert.Equal(880, GameHost.Stored(PlayerMoneyController.MoneyCountKey));
        Assert.Equal("_payedPrice!120;", PreferenceStore.GetString(Key));
        Assert.All(log.Coins, c => Assert.False(c.IsAlive()));
    }

    /// <summary>
    /// The price starts below the 50 left at which steps shrink to ones, so 15 coins make 15 steps.
    /// The money runs out at 25 left, and the part payment is stored though the slot stays closed.
    /// </summary>
    [Fact]
    public void Price_40_with_15_takes_15_in_ones_and_stays_closed_showing_25()
    {
        using var assets = new GameAssets();
        using var host = StartSlot(assets, price: 40, balance: 15);
        GameHost.Started(host);
        var slot = Slot;
        var log = new PaymentLog(host, slot);

        GameHost.Teleport(SlotPosition);
        // Both conditions are needed: the balance can reach zero while the payment routine still
        // has to finish.
        host.StepUntil("the carer's last coin is paid in", () => GameHost.Player.GetMoneyCount() == 0 && !slot.IsPaying, 600);

        Assert.Equal(Enumerable.Repeat(1, 15), log.Steps.Select(s => s.Amount));
        Assert.True(slot.IsAlive());
        Assert.False(slot.IsOpened);
        Assert.False(slot.IsPaying);
        Assert.Equal(25, slot.CurrentCostValue);
        Assert.Equal("25", slot.GetComponentsInChildren<WorldText>().Single(t => t.Name == "Cost").Text);
        Assert.Equal(0, GameHost.Player.GetMoneyCount());
        Assert.Equal("_payedPrice!15;", PreferenceStore.GetString(Key));
        Assert.False(slot.BuildingToOpen!.ActiveSelf);
    }

    [Fact]
    public void Leaving_mid_payment_keeps_what_was_paid_and_coming_back_pays_the_rest_exactly()
    {
        using var assets = new GameAssets();
        using var host = StartSlot(assets, price: 300, balance: 1000);
        GameHost.Started(host);
        var slot = Slot;
        var opened = 0;
        slot.AddStepEvent += () => opened++;
        var log = new PaymentLog(host, slot);

        GameHost.Teleport(SlotPosition);
        host.StepUntil("100 are paid", () => slot.PayedPrice >= 100, 600);
        GameHost.Teleport(Away);
        host.StepUntil("the payment stops", () => !slot.IsPaying, 120);
        // Read only after paying has stopped, because more steps may go through between the
        // teleport and the end of the routine. The amount depends on timing, so a range is
        // checked, and the figures below are derived from it.
        var paid = slot.PayedPrice;
        Assert.InRange(paid, 100, 299);
        Assert.False(slot.IsPaying);
        Assert.Equal($"_payedPrice!{paid};", PreferenceStore.GetString(Key));
        Assert.Equal(1000 - paid, GameHost.Stored(PlayerMoneyController.MoneyCountKey));
        Assert.Equal(300 - paid, slot.CurrentCostValue);

        GameHost.Teleport(SlotPosition);
        host.StepUntil("the slot opens", () => opened > 0, 2000);
        // The opening event may come a few frames before the store is written, hence the short
        // wait.
        host.StepUntil("the full price is stored", () => PreferenceStore.GetString(Key) == "_payedPrice!300;", 10);
        // The log spans both visits, so a sum of 300 shows that nothing was charged twice or
        // skipped.
        Assert.Equal(300, log.Steps.Sum(s => s.Amount));
        Assert.Equal(700, GameHost.Player.GetMoneyCount());
        Assert.Equal("_payedPrice!300;", PreferenceStore.GetString(Key));
        Assert.Equal(1, opened);
    }

    [Fact]
    public void Stepping_out_and_back_within_one_wait_runs_one_payment_routine_only()
    {
        using var assets = new GameAssets();
        using var host = StartSlot(assets, price: 400, balance: 1000);
        GameHost.Started(host);
        var slot = Slot;
        // Counts payments by frame number. Two routines running side by side would pay twice in
        // some frame, which the balance alone might not show.
        var perFrame = new Dictionary<int, int>();
        slot.PaidEvent += (_, _) => perFrame[host.FrameCount] = perFrame.GetValueOrDefault(host.FrameCount) + 1;

        GameHost.Teleport(SlotPosition);
        host.StepUntil("the first payment", () => slot.PayedPrice > 0, 120);
        GameHost.Teleport(Away);
        // A single frame away is shorter than the wait between payments, so the old routine may
        // not have noticed the exit when the player is back.
        host.Step();
        GameHost.Teleport(SlotPosition);
        host.StepUntil("the slot opens", () => slot.IsOpened, 3000);
        host.StepUntil("the full price is stored", () => PreferenceStore.GetString(Key) == "_payedPrice!400;", 10);

        Assert.All(perFrame.Values, n => Assert.Equal(1, n));
        Assert.Equal(600, GameHost.Player.GetMoneyCount());
        Assert.Equal("_payedPrice!400;", PreferenceStore.GetString(Key));
    }

    /// <summary>
    /// The first row stores exactly the price and must load quietly; the second stores 500 against
    /// 120, which is cut to 120 and logged as a warning.
    /// </summary>
    [Theory]
    [InlineData(120, false)]
    [InlineData(500, true)]
    public void A_stored_full_payment_opens_on_the_first_frame_without_paying_and_a_larger_one_is_clamped(int stored, bool warned)
    {
        // Capturing starts before the scene loads, so a warning given while loading is caught too.
        using var log = Log.Capture();
        using var assets = new GameAssets();
        using var host = StartSlot(assets, price: 120, balance: 50, stored: $"_payedPrice!{stored};");
        var slot = Slot;
        var opened = 0;
        slot.AddStepEvent += () => opened++;
        // Fetched before the first frame, because the slot that refers to it is gone later.
        var shed = slot.BuildingToOpen!;

        // A single frame is all it gets, so the opening cannot come from a payment; the untouched
        // balance of 50 confirms it.
        host.Step();
        Assert.Equal(1, opened);
        Assert.True(shed.ActiveSelf);
        Assert.Equal(120, slot.PayedPrice);
        // A second on it has still opened once.
        host.Step(60);

        Assert.Equal(1, opened);
        Assert.False(slot.IsAlive());
        Assert.True(shed.IsAlive() && shed.ActiveSelf);
        Assert.Equal(50, GameHost.Player.GetMoneyCount());
        Assert.Equal(warned, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("stored as paid")));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_player_without_money_starts_no_payment_and_the_arrow_shows_only_while_away()
    {
        using var assets = new GameAssets();
        using var host = StartSlot(assets, price: 60, balance: 0);
        GameHost.Started(host);
        var slot = Slot;
        var arrow = slot.Transform.Find("Arrow")!.GameObject;
        Assert.True(arrow.ActiveSelf);

        GameHost.Teleport(SlotPosition);
        // Long enough for a payment to have begun if the player had money; the arrow must be
        // hidden even though nothing is paid.
        host.StepSeconds(1.5f);
        Assert.False(arrow.ActiveSelf);
        Assert.False(slot.IsPaying);
        Assert.Equal(0, slot.PayedPrice);
        Assert.Equal(string.Empty, PreferenceStore.GetString(Key));

        GameHost.Teleport(Away);
        host.StepUntil("the arrow shows again", () => arrow.ActiveSelf, 60);
    }
}
