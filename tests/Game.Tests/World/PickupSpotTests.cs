/*
 * Starts the main scene and moves the player by teleport, so no walking is involved. One test
 * checks that the stack fills at four offsets around the milk station, the other follows the floor
 * spot from dark to lit and back. Both step the host until a condition holds, with a limit on the
 * wait.
 */
using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>Where the carer fills up at a station: all round it, and a spot on the floor that says so.</summary>
public class PickupSpotTests
{
    /// <summary>
    /// Searches the running scene at each use, so a host must be started first; Single throws
    /// unless exactly one station gives milk.
    /// </summary>
    private static SourceController Milk => EngineObject.FindObjectsOfType<SourceController>().Single(s => s.ResourceType == ResourceType.Milk);

    [Theory]
    [InlineData("in front", 0f, -1.5f)]
    [InlineData("beside it on the left", -1.55f, 0f)]
    [InlineData("beside it on the right", 1.55f, 0f)]
    [InlineData("behind it", 0f, 1.45f)]
    public void Standing_at_the_milk_station_fills_the_stack_from_any_side(string where, float x, float z)
    {
        using var host = GameHost.StartMain();
        var station = Milk.Transform.Position;
        GameHost.Teleport(station + new Vector3(x, 0f, z));
        host.StepUntil($"the stack fills standing {where}", () => GameHost.Stack.Count > 0, 60 * 2);
    }

    [Fact]
    public void The_spot_in_front_is_lit_while_the_station_fills_and_goes_back_when_the_carer_leaves()
    {
        using var host = GameHost.StartMain();
        var spot = Milk.GetComponentInChildren<PickupSpot>()!;
        var idle = spot.CurrentColor;
        Assert.Equal(0f, spot.Lit);
        // The spot lies on the floor where the carer stands to fill up.
        Assert.True(spot.Transform.Position.Y is > 0f and < 0.1f);
        // The spot lies slightly above the floor, so Y is set to 0 to put the player on the floor
        // itself.
        GameHost.Teleport(spot.Transform.Position with { Y = 0f });
        host.StepUntil("the station starts", () => Milk.IsProducing, 60);
        host.StepUntil("the spot lights up", () => spot.Lit > 0.9f, 120);
        Assert.NotEqual(idle, spot.CurrentColor);
        GameHost.Teleport(GameHost.OpenFloor);
        host.StepUntil("the spot goes dark", () => spot.Lit == 0f, 120);
        Assert.False(Milk.IsProducing);
        Assert.Equal(0f, spot.Lit);
        Assert.Equal(idle, spot.CurrentColor);
    }
}
