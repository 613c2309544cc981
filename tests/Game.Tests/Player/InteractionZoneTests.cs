/*
 * Counts the enter, stay and exit notices of the milk station's zone while the carer, or a loose
 * ball, is teleported in and out. Each test starts the main scene, hooks fresh counters to the
 * zone through MilkZone before anything moves, and compares the three totals at the end.
 */
using Game.Tests.Support;

namespace Game.Tests.Player;

public class InteractionZoneTests
{
    private sealed class Counts
    {
        public int Enter;
        public int Stay;
        public int Exit;

        public (int, int, int) Value => (Enter, Stay, Exit);
    }

    /// <summary>
    /// The counters start at zero when they are hooked up, so call this before the carer is moved
    /// in; notices given earlier are not counted.
    /// </summary>
    private static (PlayerInteractionController Zone, Counts Counts) MilkZone()
    {
        var zone = EngineObject.FindFirstObjectOfType<SourceController>()!.Zone!;
        var counts = new Counts();
        zone.AddPlayerEnteredAction(() => counts.Enter++);
        zone.AddPlayerStayAction(() => counts.Stay++);
        zone.AddPlayerExitAction(() => counts.Exit++);
        return (zone, counts);
    }

    /// <summary>
    /// 0.4 s ends before the stay notice is due and 0.6 s after it; 10 s shows that it is not
    /// repeated while the carer keeps standing there.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1, 0, 1)]
    [InlineData(0.6f, 1, 1, 1)]
    [InlineData(10f, 1, 1, 1)]
    public void The_stay_notice_comes_once_per_entry_after_the_wait(float staySeconds, int enters, int stays, int exits)
    {
        using var host = GameHost.StartMain();
        var (zone, counts) = MilkZone();
        GameHost.Teleport(GameHost.MilkZone);
        host.StepSeconds(staySeconds);
        Assert.True(zone.IsPlayerEntered());
        Assert.Same(GameHost.Player, zone.GetPlayerController());
        GameHost.Teleport(GameHost.OpenFloor);
        host.StepUntil("the carer has left the zone", () => !zone.IsPlayerEntered(), 60);
        Assert.Equal((enters, stays, exits), counts.Value);
        Assert.False(zone.IsPlayerEntered());
        Assert.Null(zone.GetPlayerController());
    }

    [Fact]
    public void Coming_back_runs_enter_and_stay_again()
    {
        using var host = GameHost.StartMain();
        var (zone, counts) = MilkZone();
        for (var i = 0; i < 2; i++)
        {
            GameHost.Teleport(GameHost.MilkZone);
            // Longer than the zone's wait, so the stay notice is due.
            host.StepSeconds(0.7f);
            GameHost.Teleport(GameHost.OpenFloor);
            host.StepUntil("the carer has left the zone", () => !zone.IsPlayerEntered(), 60);
        }
        Assert.Equal((2, 2, 2), counts.Value);
    }

    [Fact]
    public void Another_body_or_a_frozen_zone_changes_nothing()
    {
        using var host = GameHost.StartMain();
        var (zone, counts) = MilkZone();
        var ball = new GameObject("Ball");
        // Without gravity the ball keeps the height it is placed at, one unit above the zone's
        // point, for the whole second.
        ball.AddComponent<Rigidbody>().useGravity = false;
        ball.AddComponent<SphereCollider>().radius = 0.4f;
        ball.Transform.Position = GameHost.MilkZone + Vector3.UnitY;
        host.StepSeconds(1f);
        ball.Transform.Position = GameHost.OpenFloor + Vector3.UnitY;
        host.StepSeconds(0.5f);
        Assert.Equal((0, 0, 0), counts.Value);

        zone.SetDontInteract(true);
        GameHost.Teleport(GameHost.MilkZone);
        host.StepSeconds(1f);
        GameHost.Teleport(GameHost.OpenFloor);
        host.StepSeconds(0.5f);
        Assert.Equal((0, 0, 0), counts.Value);
        // The empty stack shows that the frozen zone handed over no milk either.
        Assert.Equal(0, GameHost.Stack.Count);
    }
}
