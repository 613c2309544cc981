using System.Text.RegularExpressions;
using Game.Tests.Support;
using KiruGames.Analytics;

namespace Game.Tests.Analytics;

/// <summary>The bot plays from an empty store: the arc's analytics events are logged in order and each lands in the outbox once.</summary>
public class BotArcAnalyticsTests
{
    private static readonly Regex LevelPrint = new(@"^Analytics Event: (Level_\w+|Step_\w+)\n", RegexOptions.CultureInvariant);

    [Fact]
    public void A_bot_run_logs_level_start_then_each_step_change_and_the_feedback_answer_and_the_outbox_holds_each_once()
    {
        using var scene = new AnalyticsScene();
        var sequence = GameSequenceManager.Instance!;
        var firstStep = sequence.CurrentStep;
        var bot = AutoplayBot.Create();
        // The feedback popup comes with the fourth step; the bot answers it.
        scene.StepUntil("the bot answers the feedback popup", () => scene.Level.Calls.Any(c => c.Name == "User_Feedback"), 60 * 8);
        // The bot goes at the end of the next frame.
        EngineObject.Destroy(bot.GameObject);
        scene.Step();
        Assert.True(sequence.CurrentStep >= 4, $"the bot reached step {sequence.CurrentStep}");

        // The debug listener's lines of the level dispatcher, in order; a feedback answer is written as the bare number.
        var logged = new List<string>();
        foreach (var m in scene.Messages)
        {
            var print = LevelPrint.Match(m);
            if (print.Success) logged.Add(print.Groups[1].Value);
            else if (m is "0" or "1") logged.Add("User_Feedback");
        }
        Assert.Equal("Level_Start", logged[0]);
        var steps = logged.Skip(1).Where(n => n != "User_Feedback").ToList();
        Assert.Equal(Enumerable.Repeat(new[] { "Step_Compete", "Step_Start" }, steps.Count / 2).SelectMany(p => p), steps);
        Assert.Equal(sequence.CurrentStep - firstStep, steps.Count / 2);
        Assert.Single(logged, n => n == "User_Feedback");

        // The recorder saw the steps one by one: Step_Compete of s, then Step_Start of s + 1.
        var stepCalls = scene.Level.Calls.Where(c => c.Name.StartsWith("Step_", StringComparison.Ordinal)).ToList();
        for (var i = 0; i < stepCalls.Count; i += 2)
        {
            Assert.Equal((firstStep + i / 2, firstStep + i / 2 + 1), (stepCalls[i].Argument, stepCalls[i + 1].Argument));
            Assert.Equal($"CurrentStep:Int32={firstStep + i / 2 + 2}", stepCalls[i + 1].Table[^1]);
        }

        var outbox = scene.Outbox();
        Assert.Equal(outbox.Count, outbox.Select(r => r.EventId).Distinct().Count());
        var levelRows = outbox.Where(r => r.Operation is "OnLevelStart" or "OnStepStart" or "OnStepComplete" or "OnUserFeedbackReceive").ToList();
        Assert.Equal(logged, levelRows.Select(r => r.Name));
        // The service listener's progression event goes beside each of them.
        Assert.Equal(levelRows.Count, outbox.Count(r => r.Name == "Progression"));
        Assert.Empty(scene.Log.Errors);
    }
}
