/*
 * Switches a child's object off in the middle of a cry and on again, and checks that demand,
 * bubble and mood have all been reset.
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
        var visual = child.GetComponent<ChildVisualController>()!;
        host.StepUntil("Mia cries", () => child.HaveDemand, 60 * 10);
        // Waiting for the open bubble matters: with the scale still near zero, the later check for
        // a shut bubble would pass without any reset.
        host.StepUntil("Mia's bubble opens", () => visual.ToolTipTransform!.LocalScale.X > 0.9f, 120);
        Assert.True(visual.IsCrying);
        Assert.True(visual.ToolTipTransform!.LocalScale.X > 0.9f);

        child.GameObject.SetActive(false);
        // One frame runs while the child is inactive, so off and on are not folded into the same
        // frame.
        host.Step();
        child.GameObject.SetActive(true);
        host.StepUntil("Mia's bubble is shut", () => visual.ToolTipTransform.LocalScale.X < 5e-4f, 120);

        Assert.False(child.HaveDemand);
        Assert.True(visual.IsAsleep);
        Assert.Equal(0f, visual.ToolTipTransform.LocalScale.X, 3);
    }
}
