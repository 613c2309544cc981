using Game.Tests.Flow;
using Game.Tests.Support;

namespace Game.Tests.Bot;

public class BotWalkerTests
{
    // Where the old bot wedged in long runs (by the first room's cribs, by the doorway to the right room),
    // the far corners of the three rooms, and the garden, which that bot could not find its way out of.
    private static readonly Vector3[] Starts =
    [
        new(6f, 0f, 5.5f),
        new(8.4f, 0f, 1f),
        new(8.7f, 0f, -0.5f),
        new(-7f, 0f, 11f),
        new(23f, 0f, -8f),
        new(-7f, 0f, -26f),
        new(2f, 0f, 30f),
        new(-8f, 0f, 16f),
        new(8f, 0f, 31f),
    ];

    private const string GardenLawnKey = "GrassKey_1";

    /// <summary>
    /// The whole building from a fresh install: every slot paid by standing on it with the money it asks
    /// (the garden opened by its test trigger), then loaded again from the store with the lawn mown. The feedback question was answered long ago; the
    /// end-of-content popup too, unless it is left for the bot to answer.
    /// </summary>
    internal static EngineHost StartWholeBuilding(bool contentOverAnswered = true)
    {
        var host = GameHost.Start();
        PreferenceStore.SetInt(UserFeedbackController.UserFeedbackPopupKey, 1);
        if (contentOverAnswered) PreferenceStore.SetInt(ContinueGamePopupController.GameContentOverPopupKey, 1);
        host.LoadScene("Main");
        GameHost.Started(host);
        var sequence = GameSequenceManager.Instance!;
        for (var guard = 0; guard < 100 && sequence.CurrentStep < 13; guard++)
        {
            var slot = EngineObject.FindObjectsOfType<GroundSlot>().Where(s => s.IsActiveAndEnabled && !s.IsOpened && s.Zone is not null)
                .OrderBy(s => s.CurrentCostValue).FirstOrDefault();
            if (slot is null)
            {
                sequence.TestOpenGarden();
                host.StepUntil("the garden's slot is up to pay", () => EngineObject.FindObjectsOfType<GroundSlot>().Any(s => s.IsActiveAndEnabled && s.HasStarted && !s.IsOpened && s.Zone is not null), 10);
                continue;
            }
            ProgressionStepTests.Pay(host, slot.Name);
        }
        Assert.Equal(13, sequence.CurrentStep);
        // Start again from what is stored, the lawn mown, as the next run of a finished game would.
        PreferenceStore.SetInt(GardenLawnKey, 1);
        host.LoadScene("Main");
        GameHost.Started(host);
        Assert.Equal(13, GameSequenceManager.Instance!.CurrentStep);
        Assert.Null(EngineObject.FindFirstObjectOfType<GrassComputeScript>());
        Assert.Empty(EngineObject.FindObjectsOfType<GroundSlot>());
        return host;
    }

    [Fact]
    public void In_the_whole_building_the_walker_takes_the_carer_from_wall_corners_to_every_station_bin_and_child_through_the_doors()
    {
        using var log = Log.Capture();
        using var host = StartWholeBuilding();
        var sequence = GameSequenceManager.Instance!;
        Assert.Equal(13, sequence.CurrentStep);
        var goals = new List<(string Name, PlayerInteractionController Zone)>();
        goals.AddRange(EngineObject.FindObjectsOfType<SourceController>().Select(s => (s.Name + " " + s.ResourceType, s.Zone!)));
        goals.AddRange(EngineObject.FindObjectsOfType<TrashController>().Select(t => (t.Name, t.Zone!)));
        goals.AddRange(EngineObject.FindObjectsOfType<ChildController>().Select(c => (c.Name, c.Zone!)));
        Assert.True(goals.Count >= 20, $"{goals.Count} zones in the whole building");

        var walker = new BotWalker();
        var failures = new List<string>();
        var walks = 0;
        var longest = 0f;
        foreach (var start in Starts)
        {
            foreach (var (name, zone) in goals)
            {
                host.TeleportAndSettle(start);
                var began = Time.TimeSinceStart;
                if (!Walk(host, walker, zone, 60 * 30)) failures.Add($"from {start} to {name} at {zone.Transform.Position}: stopped at {GameHost.Player.Transform.Position}");
                longest = MathF.Max(longest, Time.TimeSinceStart - began);
                walks++;
            }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {walks} walks failed:\n" + string.Join("\n", failures));
        // From the garden to the far room through three doors takes about 11 s at full speed; a walk caught on a wall takes the whole 30.
        Assert.True(longest < 14f, $"the longest walk took {longest:F1} s");
        Assert.True(walker.StuckCount <= walks / 20, $"stuck {walker.StuckCount} times in {walks} walks");
        Assert.Equal(0, walker.GiveUpCount);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void With_a_wall_in_the_way_that_came_after_the_grid_was_sampled_the_walker_backs_off_looks_again_and_walks_around_it()
    {
        using var host = StartWholeBuilding();
        var walker = new BotWalker();
        // Open floor across the first room, sampled before a long low wall appears across the straight way
        // (as a crib grows in after a payment, before the bot looks at the floor again).
        var start = new Vector3(2f, 0f, -7f);
        var goal = new Vector3(-4f, 0f, -7f);
        host.TeleportAndSettle(start);
        Assert.True(walker.TryNextPoint(start, goal, goal, 0, Time.TimeSinceStart, out var first));
        Assert.Equal(goal.X, first.X, 0.01f);
        var wall = new GameObject("Unseen crib");
        wall.Transform.Position = new Vector3(-1f, 0.6f, -7f);
        wall.Transform.LocalScale = new Vector3(0.6f, 1.2f, 5f);
        wall.AddComponent<BoxCollider>();
        host.Step();

        var arrived = false;
        for (var frame = 0; frame < 60 * 20 && !arrived; frame++)
        {
            var at = GameHost.Player.Transform.Position;
            arrived = Vector3.Distance(at with { Y = 0f }, goal) < 0.4f;
            Assert.True(walker.TryNextPoint(at, goal, goal, 0, Time.TimeSinceStart, out var point), $"gave up at {at}");
            var stick = BotWalker.StickToward(at, point);
            host.SetJoystick(stick.X, stick.Y);
            host.Step();
        }
        host.SetJoystick(null, null);
        Assert.True(arrived, $"stopped at {GameHost.Player.Transform.Position}");
        Assert.Equal(1, walker.StuckCount);
        Assert.Equal(0, walker.GiveUpCount);
        Assert.False(walker.Grid.IsFree(new Vector3(-1f, 0f, -7f)));
    }

    [Fact]
    public void A_goal_walled_in_on_every_side_is_given_up_at_once_and_tried_again_later()
    {
        using var host = GameHost.StartMain();
        var walker = new BotWalker();
        var goal = new Vector3(8f, 0f, 50f);
        var ring = new GameObject("Pen");
        foreach (var (offset, scale) in new[] { (new Vector3(0f, 1f, 3f), new Vector3(7f, 2f, 0.5f)), (new Vector3(0f, 1f, -3f), new Vector3(7f, 2f, 0.5f)),
                     (new Vector3(3f, 1f, 0f), new Vector3(0.5f, 2f, 7f)), (new Vector3(-3f, 1f, 0f), new Vector3(0.5f, 2f, 7f)) })
        {
            var wall = new GameObject("Wall");
            wall.Transform.SetParent(ring.Transform);
            wall.Transform.Position = goal + offset;
            wall.Transform.LocalScale = scale;
            wall.AddComponent<BoxCollider>();
        }
        host.Step();
        var from = GameHost.Player.Transform.Position;
        var key = new object();
        Assert.False(walker.TryNextPoint(from, goal, key, 0, Time.TimeSinceStart, out _));
        Assert.True(walker.HasGivenUp(key, Time.TimeSinceStart));
        Assert.Equal(1, walker.GiveUpCount);
        // A given-up goal is tried again after 30 s.
        host.StepSeconds(30f);
        Assert.False(walker.HasGivenUp(key, Time.TimeSinceStart));
    }

    [Fact]
    public void From_the_stored_whole_building_the_bot_keeps_earning_at_a_steady_rate_for_twenty_minutes()
    {
        using var log = Log.Capture();
        using var host = StartWholeBuilding(contentOverAnswered: false);
        var wallet = GameHost.Player.MoneyController!;
        var bot = AutoplayBot.Create();
        // The end-of-content popup comes up first and the bot answers "yes"; from then on it only earns.
        var earned = new List<int>();
        for (var window = 0; window < 4; window++)
        {
            var before = wallet.GetMoneyCount();
            // The rate is coins per five-minute window.
            host.StepSeconds(5f * 60f);
            earned.Add(wallet.GetMoneyCount() - before);
        }
        EngineObject.Destroy(bot.GameObject);
        host.Step();

        Assert.Equal(1, GameHost.Stored(ContinueGamePopupController.GameContentOverPopupKey));
        var mean = earned.Average();
        // About 1,100 a window; the bot that wedged on the building's walls earned under 800 at its best.
        Assert.True(mean > 900, $"coins per five minutes: {string.Join(", ", earned)}; the bot is {bot.Activity} at {GameHost.Player.Transform.Position}");
        Assert.All(earned, e => Assert.InRange(e, mean * 0.75, mean * 1.25));
        Assert.Equal(0, bot.Walker.GiveUpCount);
        Assert.Empty(log.Errors);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Put_down_by_any_wall_corner_of_the_whole_building_the_bot_serves_a_child_within_half_a_minute()
    {
        using var log = Log.Capture();
        using var host = StartWholeBuilding();
        var served = 0;
        foreach (var child in EngineObject.FindObjectsOfType<ChildController>()) child.ServedEvent += (_, _) => served++;
        var bot = AutoplayBot.Create();
        host.StepUntil("the bot serves its first child", () => served > 0, 60 * 60);
        var slow = new List<string>();
        foreach (var start in Starts)
        {
            GameHost.Teleport(start);
            var before = served;
            if (!host.StepUntil(() => served > before, 60 * 30)) slow.Add($"from {start}: {bot.Activity} at {GameHost.Player.Transform.Position}");
        }
        EngineObject.Destroy(bot.GameObject);
        host.Step();
        Assert.True(slow.Count == 0, string.Join("\n", slow));
        Assert.Empty(log.Errors);
    }

    // Drives the carer with the joystick along the walker's way until it stands in the zone.
    private static bool Walk(EngineHost host, BotWalker walker, PlayerInteractionController zone, int maxFrames)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (zone.IsPlayerEntered())
            {
                host.SetJoystick(null, null);
                return true;
            }
            var from = GameHost.Player.Transform.Position;
            if (!walker.TryNextPoint(from, zone.Transform.Position, zone, 0, Time.TimeSinceStart, out var point)) break;
            var stick = BotWalker.StickToward(from, point);
            host.SetJoystick(stick.X, stick.Y);
            host.Step();
        }
        host.SetJoystick(null, null);
        return false;
    }
}
