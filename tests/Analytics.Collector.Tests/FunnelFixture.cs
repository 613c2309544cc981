/*
 * Builds a small set of analytics events and checks a funnel report made from them. Events returns
 * the events as JSON for a test to put into a store, and CheckAsync calls the reader it is given
 * with four filters and compares the result with fixed figures. The store must hold exactly these
 * events, once each, because totals are compared for equality. Changing an event means working out
 * the expected rows again.
 */
using System.Text.Json.Nodes;
using Analytics.Collector.Report;

namespace Analytics.Collector.Tests;

/// <summary>Three installs with known times, two versions and two days: a funnel whose every figure is known.</summary>
public static class FunnelFixture
{
    /// <summary>
    /// Two days ago at 10:00 UTC: every event, at most 140 seconds after its start time, then lies
    /// in the past and within a single UTC day, which the day filter relies on.
    /// </summary>
    public static readonly DateTimeOffset DayOne = new(DateTimeOffset.UtcNow.UtcDateTime.Date.AddDays(-2).AddHours(10), TimeSpan.Zero);
    public static readonly DateTimeOffset DayTwo = DayOne.AddDays(1);
    public static readonly Guid A = Guid.Parse("aaaaaaaa-0000-4000-8000-000000000001");
    public static readonly Guid B = Guid.Parse("bbbbbbbb-0000-4000-8000-000000000002");
    public static readonly Guid C = Guid.Parse("cccccccc-0000-4000-8000-000000000003");

    public static List<JsonObject> Events()
    {
        var events = new List<JsonObject>();
        // Seconds count from the install's first run, the zero point of the expected medians.
        // Without a key, value is ignored.
        void Add(Guid install, DateTimeOffset t0, double seconds, string name, string operation, string? key = null, int value = 0, string version = "0.4.0")
        {
            var parameters = new JsonObject { ["Cohort"] = 0, ["CurrentMoney"] = 10, ["TotalInGameTime"] = (int)seconds };
            if (key is not null) parameters[key] = value;
            events.Add(WireEvents.Event(name, operation, t0.AddSeconds(seconds), install, version, parameters: parameters));
        }
        Add(A, DayOne, 0, "FirstRun", "OnFirstRun");
        Add(A, DayOne, 1, "Level_Start", "OnLevelStart", "CurrentLevel", 1);
        Add(A, DayOne, 10, "Step_Start", "OnStepStart", "CurrentStep", 2);
        Add(A, DayOne, 40, "Step_Start", "OnStepStart", "CurrentStep", 3);
        Add(A, DayOne, 100, "Step_Start", "OnStepStart", "CurrentStep", 4);
        Add(A, DayOne, 100, "Step_Compete", "OnStepComplete", "CurrentStep", 3);
        Add(A, DayOne, 120, "Level_Compete", "OnLevelComplete", "CurrentLevel", 1);
        // The content-over answer shares the step-complete name; a start under another operation is no step start.
        Add(A, DayOne, 130, "Step_Compete", "OnGetGameContentOverFeedbackReceive", "GameContentOver", 1);
        Add(A, DayOne, 140, "Step_Start", "OnCustomEvent", "CurrentStep", 9);

        Add(B, DayOne, 0, "FirstRun", "OnFirstRun", version: "0.5.0");
        Add(B, DayOne, 2, "Level_Start", "OnLevelStart", "CurrentLevel", 1, "0.5.0");
        Add(B, DayOne, 20, "Step_Start", "OnStepStart", "CurrentStep", 2, "0.5.0");
        Add(B, DayOne, 60, "Step_Start", "OnStepStart", "CurrentStep", 3, "0.5.0");
        Add(B, DayOne, 61, "Level_Fail", "OnLevelFailed", "CurrentLevel", 1, "0.5.0");
        Add(B, DayOne, 62, "Level_Start", "OnLevelStart", "CurrentLevel", 1, "0.5.0");

        Add(C, DayTwo, 0, "FirstRun", "OnFirstRun");
        Add(C, DayTwo, 30, "Step_Start", "OnStepStart", "CurrentStep", 2);
        // A second start of a step it already reached (a restart) counts the first time.
        Add(C, DayTwo, 90, "Step_Start", "OnStepStart", "CurrentStep", 2);
        return events;
    }

    /// <summary>Checks the unfiltered funnel and the filters against the figures worked out by hand.</summary>
    public static async Task CheckAsync(Func<ReportFilter, Task<FunnelReport>> read)
    {
        var all = await read(ReportFilter.All);
        Assert.Equal(3, all.Installs);
        // All 18 events count (9 of A, 6 of B, 3 of C), even those that add to no step or level
        // row.
        Assert.Equal(Events().Count, all.Events);
        // Step 3 was reached by A at 40 s and B at 60 s: 2 of 3 installs, 2 of the 3 from step 2,
        // median 50. The last figure is the drop to the next row, 2 - 1 = 1, and 0 on the last
        // row.
        Assert.Equal(
            [new StepRow(2, 3, 1, 1, 20, 1), new StepRow(3, 2, 2.0 / 3, 2.0 / 3, 50, 1), new StepRow(4, 1, 1.0 / 3, 0.5, 100, 0)],
            all.Steps);
        // Starts count per event and installs once: A starts level 1 once and B twice, giving 3
        // starts by 2 installs.
        Assert.Equal([new LevelRow(1, 3, 1, 1, 2)], all.Levels);

        var version = await read(new ReportFilter("0.4.0"));
        Assert.Equal(2, version.Installs);
        // Without B, shares are taken over two installs, and step 2's median is the middle of 10
        // and 30.
        Assert.Equal([new StepRow(2, 2, 1, 1, 20, 1), new StepRow(3, 1, 0.5, 0.5, 40, 0), new StepRow(4, 1, 0.5, 1, 100, 0)], version.Steps);
        Assert.Equal([new LevelRow(1, 1, 1, 0, 1)], version.Levels);

        // The same day as both bounds must still find C, so the end day is inclusive.
        var dayTwo = await read(new ReportFilter(null, DateOnly.FromDateTime(DayTwo.UtcDateTime), DateOnly.FromDateTime(DayTwo.UtcDateTime)));
        Assert.Equal(1, dayTwo.Installs);
        Assert.Equal([new StepRow(2, 1, 1, 1, 30, 0)], dayTwo.Steps);
        Assert.Empty(dayTwo.Levels);

        // A version nobody runs gives zeros and empty rows, not an error.
        var none = await read(new ReportFilter("9.9.9"));
        Assert.Equal((0, 0), (none.Installs, none.Events));
        Assert.Empty(none.Steps);
    }
}
