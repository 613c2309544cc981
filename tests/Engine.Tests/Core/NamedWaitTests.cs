/*
 * Checks that a bounded wait on the host fails with a `TimeoutException` naming the wait and the
 * frame reached, and otherwise stops on the frame its condition first holds.
 */
namespace Engine.Tests.Core;

public sealed class NamedWaitTests
{
    [Fact]
    public void A_wait_that_runs_out_names_itself_and_the_frame_it_reached()
    {
        using var host = TestEngine.Start();
        host.LoadScene("T", _ => { });
        host.Step(5);

        // The limit counts frames from this call, not from frame 0: 5 already run plus 30 waited
        // gives 35.
        var failure = Assert.Throws<TimeoutException>(() => host.StepUntil("Mia cries", () => false, 30));

        Assert.Contains("\"Mia cries\"", failure.Message);
        Assert.Contains("reached frame 35", failure.Message);
        Assert.Equal(35, host.FrameCount);
    }

    [Fact]
    public void A_wait_that_holds_returns_on_the_frame_it_holds()
    {
        using var host = TestEngine.Start();
        host.LoadScene("T", _ => { });

        host.StepUntil("ten frames", () => host.FrameCount >= 10, 30);

        Assert.Equal(10, host.FrameCount);
    }
}
