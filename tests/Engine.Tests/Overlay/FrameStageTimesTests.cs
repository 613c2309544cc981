/*
 * Checks that frame stages are timed while the developer overlay is open or Requested is set, and
 * not otherwise, with one host stepped through closed, open and closed again so that each phase
 * starts from the state the last one left.
 */
namespace Engine.Tests.Overlay;

public sealed class FrameStageTimesTests
{
    private static double Total(FrameStageTimes stages)
        => Enum.GetValues<FrameStage>().Sum(stages.Milliseconds);

    [Fact]
    public void The_stages_are_timed_while_the_overlay_is_open_and_not_otherwise()
    {
        using var host = TestEngine.Start();
        host.LoadScene("T", scene => _ = new GameObject("A"));
        var stages = host.Runtime.FrameStages;
        var drawn = 0;
        host.Drawing = () => drawn++;

        host.Step(3);
        Assert.False(stages.Measuring);
        Assert.Equal(0.0, Total(stages));

        DevOverlay.Current.Open();
        host.Step(3);
        Assert.True(stages.Measuring);
        Assert.True(Total(stages) > 0.0);
        Assert.True(stages.Milliseconds(FrameStage.UiBuild) > 0.0, "the open overlay builds its windows in the UI stage");
        // The callback counts steps, not timings: three with the overlay closed and three with it
        // open make 6.
        Assert.Equal(6, drawn);

        DevOverlay.Current.Close();
        host.Step(1);
        Assert.False(stages.Measuring);
        stages.Requested = true;
        host.Step(2);
        Assert.True(stages.Milliseconds(FrameStage.Updates) + stages.Milliseconds(FrameStage.EndOfFrame) > 0.0, "a benchmark's request keeps the stages timed with the overlay closed");
    }
}
