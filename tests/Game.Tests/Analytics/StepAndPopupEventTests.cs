using Game.Tests.Support;
using KiruGames.Analytics;

namespace Game.Tests.Analytics;

/// <summary>The two step events and the popups' answers: their records, the debug and service listeners' lines and the outbox.</summary>
public class StepAndPopupEventTests
{
    [Fact]
    public void A_step_change_becomes_Step_Compete_with_the_step_duration_then_Step_Start()
    {
        using var scene = new AnalyticsScene();
        var steps = GameSequenceManager.Instance!;
        scene.StepUntil("the step gate opens", () => steps.CanChangeStep, 2);
        var first = steps.CurrentStep;
        steps.ChangeStep();
        // Five and a half seconds in the step: its duration is reported as 5.
        scene.StepSeconds(5.5);
        scene.Level.Clear();
        steps.ChangeStep();

        Assert.Equal(["OnStepComplete", "OnStepStart"], scene.Level.Calls.Select(c => c.Operation));
        var complete = scene.Level.Calls[0];
        Assert.Equal(("Step_Compete", (int?)first + 1), (complete.Name, complete.Argument));
        Assert.Equal(["Cohort:Int32=0", "CurrentMoney:Int32=0"], complete.Table[..2]);
        Assert.Equal(["Duration:Int32=5", $"CurrentStep:Int32={first + 2}"], complete.Table[3..]);
        var start = scene.Level.Calls[1];
        Assert.Equal(("Step_Start", (int?)first + 2), (start.Name, start.Argument));
        Assert.Equal($"CurrentStep:Int32={first + 3}", start.Table[^1]);

        Assert.Contains($"Step_{first + 1}_Complete,  Duration: 5", scene.Messages);
        scene.StepUntil("the delayed start line of the new step", () => scene.Messages.Contains($"Step_{first + 2}_Start"), 3);

        var outbox = scene.Outbox();
        Assert.Contains(outbox, r => r.Name == "Step_Compete" && r.Operation == "OnStepComplete" && r.Parameters.Contains("\"Duration\":5"));
        Assert.Contains(outbox, r => r.Name == "Progression" && r.Parameters == $"{{\"Status\":\"Complete\",\"Id\":\"Step_{first + 1}\"}}");
        Assert.Contains(outbox, r => r.Name == "Progression" && r.Parameters == $"{{\"Status\":\"Start\",\"Id\":\"Step_{first + 2}\"}}");
    }

    [Fact]
    public void The_feedback_answer_carries_the_answer_plus_one_under_the_step_key_and_the_content_over_answer_is_a_Step_Compete()
    {
        using var scene = new AnalyticsScene();
        scene.StepUntil("the step gate opens", () => GameSequenceManager.Instance!.CanChangeStep, 2);
        UserFeedbackController.Instance!.UserFeedbackAnswer(true);
        ContinueGamePopupController.Instance!.UserFeedbackAnswer(true);

        var feedback = scene.Level.Calls.Single(c => c.Operation == "OnUserFeedbackReceive");
        Assert.Equal(("User_Feedback", (int?)1), (feedback.Name, feedback.Argument));
        Assert.Equal(["Duration:Int32=0", "CurrentStep:Int32=2"], feedback.Table[3..]);
        var over = scene.Level.Calls.Single(c => c.Operation == "OnGetGameContentOverFeedbackReceive");
        Assert.Equal(("Step_Compete", (int?)1), (over.Name, over.Argument));
        Assert.Equal("GameContentOver:Int32=1", over.Table[^1]);

        // The debug listener writes the bare answer, the service listener the progression id.
        var messages = scene.Messages.ToList();
        Assert.Equal(2, messages.Count(m => m == "1"));
        Assert.Contains("Feedback_1", messages);
        Assert.Contains("GameContentOverFeedback_1", messages);
        var outbox = scene.Outbox();
        Assert.Contains(outbox, r => r.Name == "Step_Compete" && r.Operation == "OnGetGameContentOverFeedbackReceive" && r.Parameters.EndsWith("\"GameContentOver\":1}", StringComparison.Ordinal));
        Assert.Contains(outbox, r => r.Name == "Progression" && r.Parameters == "{\"Status\":\"Complete\",\"Id\":\"Feedback_1\"}");
    }
}
