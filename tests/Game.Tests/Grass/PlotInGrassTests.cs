/*
 * Plays the progression to a chosen step and checks how a garden plot treats the lawn under it.
 * The first test opens the plot through the sequence manager, waits for PlotClearsGrass to report
 * its ground cleared, then asks the grass field what still stands; the second checks that no plot
 * reports clearing where there is no lawn.
 */
using Game.Tests.Flow;
using Game.Tests.Support;

namespace Game.Tests.Grass;

public class PlotInGrassTests
{
    [Fact]
    public void The_garden_plot_opened_in_standing_grass_mows_the_blades_over_its_name_and_price()
    {
        using var host = ProgressionStepTests.StartAt(4);
        var field = GameHost.Find<GrassComputeScript>();
        Assert.True(field.IsInitialized);
        var sequence = GameSequenceManager.Instance!;
        // Held before the garden opens, so that the checks before and after look at the same
        // ground.
        var slot = sequence.GroundSlotToOpen!;
        var plot = slot.GetComponent<PlotClearsGrass>()!;
        Assert.Same(field, plot.Field);
        // Grass must stand here first, or the check after opening would pass without any mowing.
        Assert.True(field.IsGrassNearby(slot.Transform.Position, 1.2f, considerCutStatus: true), "no grass stood where the plot goes");
        sequence.TestOpenGarden();
        host.StepUntil("the plot clears its ground", () => plot.IsCleared, 10);
        Assert.False(field.IsGrassNearby(slot.Transform.Position, 1.2f, considerCutStatus: true), "blades still stand over the plot");
        // Only the plot's ground is cut: the lawn beyond it still stands.
        Assert.True(field.IsGrassNearby(slot.Transform.Position + new Vector3(0f, 0f, 5f), 1.2f, considerCutStatus: true));
    }

    [Fact]
    public void A_plot_without_a_lawn_cuts_nothing()
    {
        using var host = ProgressionStepTests.StartAt(2);
        // The frames a plot over a lawn takes to clear it.
        host.Step(3);
        Assert.All(EngineObject.FindObjectsOfType<PlotClearsGrass>(), p => Assert.False(p.IsCleared));
    }
}
