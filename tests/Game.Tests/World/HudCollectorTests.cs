/*
 * Builds a coin with a HUD collector, collects it and follows it until it is removed. On
 * collection it becomes a child of the camera, which keeps it in view as the camera moves.
 */
using Game.Tests.Support;

namespace Game.Tests.World;

public class HudCollectorTests
{
    [Fact]
    public void A_collected_object_rides_with_the_camera_to_its_counter_and_is_removed()
    {
        using var host = GameHost.StartMain();
        var coin = new GameObject("Coin");
        coin.Transform.Position = GameHost.OpenFloor;
        var collector = coin.AddComponent<CollectibleHUDCollector>();
        collector.type = ScoreType.Money;
        var finished = 0;
        collector.CollectedFinishedEvent += () => finished++;
        host.StepUntil("the coin's collector starts", () => collector.HasStarted, 10);

        collector.Collect();
        Assert.Same(Camera.Main!.Transform, coin.Transform.Parent);
        // The flight lasts between 0.3 and 0.6 s; the event fires once and the coin is destroyed.
        host.StepSeconds(0.3f);
        Assert.Equal(0, finished);
        host.StepSeconds(0.3f);
        Assert.Equal(1, finished);
        Assert.False(coin.IsAlive());
    }
}
