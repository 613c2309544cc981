/*
 * Switches a crying child off for one frame and on again in the main scene, and checks that
 * demand, crying and bubble do not survive.
 */
using Game.Tests.Support;

namespace Game.Tests.World;

public class ChildSwitchedOffTests
{
    [Fact]
    public void A_child_switched_off_while_crying_comes_back_asleep_without_its_demand_or_bubble()
    {
        using var host = GameHost.StartMain();
        var child = GameHost.Child("ChildMia");
        Assert.True(host.StepUntil(() => child.HaveDemand, 60 * 10));
        host.StepSeconds(1f);
        var visual = child.GetComponent<ChildVisualController>()!;
        Assert.True(visual.IsCrying);
        Assert.True(visual.ToolTipTransform!.LocalScale.X > 0.9f);

        child.GameObject.SetActive(false);
        host.Step();
        child.GameObject.SetActive(true);
        // Thirty frames give the visuals time to settle before the bubble's scale is compared with
        // zero.
        host.Step(30);

        Assert.False(child.HaveDemand);
        Assert.True(visual.IsAsleep);
        Assert.Equal(0f, visual.ToolTipTransform.LocalScale.X, 3);
    }
}
