/*
 * Checks the guide arrow in the started main scene. It waits for the arrow's own first target,
 * then swaps in a goal placed a chosen distance from the carer and reads the arrow's position and
 * renderer. The carer is teleported before the goal is set, because the expected positions are
 * measured from the open floor.
 */
using Game.Tests.Support;

namespace Game.Tests.Player;

public class ArrowGuideTests
{
    [Theory]
    [InlineData(2.5f, false)]
    [InlineData(4f, true)]
    public void The_arrow_hides_near_its_target_and_sits_on_the_way_to_it(float distance, bool shown)
    {
        using var host = GameHost.StartMain();
        var guide = PlayerArrowGuide.Instance!;
        var renderer = guide.GetComponentInChildren<MeshRenderer>(true)!;
        host.StepUntil("the arrow takes its first target", () => guide.Target is not null, 10);
        // A fresh install points at the first slot.
        Assert.Equal("SlotAva", guide.Target?.Name);

        GameHost.Teleport(GameHost.OpenFloor);
        var target = new GameObject("Goal").Transform;
        target.Position = GameHost.OpenFloor + new Vector3(distance, 0f, 0f);
        using var log = Log.Capture();
        guide.SetTarget(target);
        // The arrow is expected 2 units from the carer towards the goal in both cases: with the
        // goal at 2.5 it sits 0.5 short and is hidden, at 4 it sits 2 short and is shown.
        host.StepUntil("the arrow moves onto the way to the goal", () => MathF.Abs(guide.Transform.Position.X - (GameHost.OpenFloor.X + 2f)) < 0.005f, 10);

        Assert.Contains("SetTarget Goal (Transform)", log.Messages);
        Assert.Equal(shown, renderer.Enabled);
        var p = guide.Transform.Position;
        Assert.Equal(GameHost.OpenFloor.X + 2f, p.X, 2);
        Assert.Equal(GameHost.OpenFloor.Z, p.Z, 2);
        guide.Hide();
        host.StepUntil("the arrow hides", () => !renderer.Enabled, 10);
        Assert.Null(guide.Target);
    }
}
