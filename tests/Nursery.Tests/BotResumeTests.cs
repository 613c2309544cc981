using Engine;
using Nursery.Tests.Fixtures;
using Nursery.Tests.Faults;

namespace Nursery.Tests;

/// <summary>
/// The bot resumes a save at every progression step, started the way the command line starts it
/// (before the scene loads), and plays to the end of content through the player's inputs alone: the
/// garden opens only by mowing it, so "GrassKey_1" is stored at the end of every run. Standard output
/// carries only the run's closing line.
/// </summary>
public sealed class BotResumeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nursery-bot-resume-" + Guid.NewGuid().ToString("N"));

    public BotResumeTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The frame at which a bot run from an empty store reached each step (the saves were taken there);
    // each resumed run gets the frames that run still needed, with room to spare.
    private static readonly Dictionary<int, int> s_reachedAt = new()
    {
        [1] = 0, [2] = 1153, [3] = 3901, [4] = 8977, [5] = 15956, [6] = 21019, [7] = 25713,
        [8] = 29334, [9] = 32452, [10] = 39186, [11] = 46850, [12] = 53152, [13] = 62835,
    };

    private const int EndReachedAt = 62835;

    private sealed record Resume(string Name, int Step, Action<PreferenceDatabase> Prepare);


    private static void Load(PreferenceDatabase store, int step) => SaveFixtures.LoadInto(store, $"step-{step}.json");

    private static IEnumerable<Resume> Resumes()
    {
        yield return new Resume("an empty store", 1, _ => { });
        for (var step = 2; step <= 13; step++)
        {
            var s = step;
            yield return new Resume($"a save at step {s}", s, store => Load(store, s));
        }
        // What a bot that opened the garden by its test trigger left behind: step 5 with the lawn standing.
        yield return new Resume("a save at step 5 with the lawn standing", 5, store =>
        {
            Load(store, 5);
            store.DeleteKey("GrassKey_1");
        });
    }

    [Fact]
    public void From_a_save_at_every_step_the_bot_plays_to_the_end_and_mows_the_garden_to_open_it()
    {
        var resumes = Resumes().ToList();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(resumes, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 2, 8) }, resume =>
        {
            var data = Path.Combine(_folder, resume.Name.Replace(' ', '-'));
            Directory.CreateDirectory(data);
            using (var store = PreferenceDatabase.Open(data))
            {
                resume.Prepare(store);
                store.Save();
            }
            var frames = (int)((EndReachedAt - s_reachedAt[resume.Step]) * 1.4) + 4000;
            // The cheapest preset: it changes the grass's blades per root, not which roots the bot cuts.
            using var process = GameProcess.Start(["--headless", "--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--quality", "low", "--data-dir", data]);
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            // Only a guard against a run that never ends; nothing is measured.
            if (!process.WaitForExit(TimeSpan.FromMinutes(20)))
            {
                process.Kill(entireProcessTree: true);
                failures.Add($"{resume.Name}: the run did not end");
                return;
            }
            using var after = PreferenceDatabase.Open(data);
            var got = $"exit {process.ExitCode}, step {after.GetInt("ProgressionStep", -1)}, GrassKey_1 {after.GetInt("GrassKey_1", -1)}, end answered {after.GetInt("GameContentOverPopup", -1)}";
            // Standard output holds the run's one closing line and nothing else (no log lines).
            var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (lines.Length != 1 || !lines[0].StartsWith("Ran ", StringComparison.Ordinal) || !lines[0].Contains("Progression step 13 of 13", StringComparison.Ordinal))
                failures.Add($"{resume.Name}: standard output was not the one closing line: {string.Join(" | ", lines.Take(5))}");
            if (process.ExitCode != 0 || after.GetInt("ProgressionStep", -1) != 13 || after.GetInt("GrassKey_1", -1) != 1 || after.GetInt("GameContentOverPopup", -1) != 1)
                failures.Add($"{resume.Name}: {got}; {output.Result.Trim()} {error.Result.Trim()}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }
}
