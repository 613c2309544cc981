using System.Collections.Concurrent;
using System.Globalization;
using Engine;
using Xunit.Abstractions;

namespace Nursery.Tests.Faults;

/// <summary>
/// The real game (a child process, the bot playing) is killed with SIGKILL just before each store commit
/// from the last payment of every step through the first second of the next, by the game's commit kill
/// switch; a restart with the bot then plays on to the end-of-content question. Nothing saved is lost, no
/// step goes back, coins plus what the slots hold are kept, and no save is left paid but not advanced.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StepBoundaryKillTests(ITestOutputHelper output)
{
    // Plenty of coins and the garden counted as mown (as the game stores it once mown): every frame goes to
    // paying, so the whole building plays in a few thousand frames.
    private static readonly Dictionary<string, string> s_start = new(StringComparer.Ordinal)
    {
        ["CoinsCount"] = "1000000",
        ["FirstRun"] = "1",
        ["GrassKey_1"] = "1",
    };

    // The reference run plays well past the end; the others get the frames it needed, with room to spare
    // (a restart, from the frames the reference needed from the start of the step it was killed in).
    private const int ReferenceFrames = 12000;
    // Commits in the first second of the next step are killed at too.
    private const int FirstFramesOfTheNextStep = 60;
    private const int EndStep = 13;

    /// <summary>Killed before commit <paramref name="Before"/>, in step <paramref name="Step"/>, which began at frame <paramref name="StepFrom"/> of the reference.</summary>
    private sealed record KillPoint(int Step, int Before, int StepFrom);

    private static void Seed(string data)
    {
        Directory.CreateDirectory(data);
        using var store = PreferenceDatabase.Open(data);
        foreach (var (key, value) in s_start) store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
        store.Save();
    }

    private static string[] Play(string data, int frames) => ["--headless", "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", data];

    private static GameProcess.Result Run(string data, string trace, int frames, int? killAt = null)
    {
        var environment = new Dictionary<string, string> { [CommitWatch.TraceVariable] = trace };
        if (killAt is { } n) environment[CommitWatch.KillVariable] = n.ToString(CultureInfo.InvariantCulture);
        return GameProcess.Run(Play(data, frames), environment: environment);
    }

    /// <summary>The store on disk, in the trace's text form.</summary>
    private static Dictionary<string, string> OnDisk(string data)
    {
        using var store = PreferenceDatabase.Open(data);
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
        {
            entries[key] = store.KindOf(key) switch
            {
                PreferenceKind.Int => store.GetInt(key).ToString(CultureInfo.InvariantCulture),
                PreferenceKind.Float => store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
                _ => store.GetString(key),
            };
        }
        return entries;
    }

    private static IEnumerable<string> Progress(IReadOnlyDictionary<string, string> state)
        => state.Where(e => e.Key is "CoinsCount" or "ProgressionStep" or "GameContentOverPopup" || e.Key.StartsWith("GroundSlot_", StringComparison.Ordinal))
            .OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}={e.Value}");

    /// <summary>Before the commit that finishes each step, and before every commit after it up to the first second of the next step and one more.</summary>
    private static List<KillPoint> KillPoints(CommitTrace reference)
    {
        var points = new List<KillPoint>();
        var step = 1;
        var stepFrom = 0;
        var commits = reference.Commits;
        for (var i = 0; i < commits.Count; i++)
        {
            if (!commits[i].Keys.TryGetValue("ProgressionStep", out var stored) || stored is null) continue;
            var next = int.Parse(stored, CultureInfo.InvariantCulture);
            if (next == step) continue;
            // The last payment of the step is the commit that wrote the step's last slot entry (the step's
            // own commit with today's build).
            var last = i;
            while (last >= 0 && !commits[last].Keys.Keys.Any(k => k.StartsWith("GroundSlot_", StringComparison.Ordinal))) last--;
            var end = i;
            while (end + 1 < commits.Count && commits[end + 1].Frame <= commits[i].Frame + FirstFramesOfTheNextStep) end++;
            for (var n = commits[last].Number; n <= commits[end].Number + 1; n++) points.Add(new KillPoint(step, n, stepFrom));
            step = next;
            stepFrom = commits[i].Frame;
        }
        return points;
    }

    [Fact]
    public void Killed_at_each_commit_around_every_step_boundary_a_restart_plays_on_to_the_end_and_nothing_saved_is_lost()
    {
        var root = Path.Combine(Path.GetTempPath(), "nursery-boundary-" + Guid.NewGuid().ToString("N"));
        try
        {
            var referenceData = Path.Combine(root, "reference");
            Seed(referenceData);
            var referenceRun = Run(referenceData, Path.Combine(root, "reference.trace"), ReferenceFrames);
            Assert.True(referenceRun.Code == 0, referenceRun.All);
            var reference = CommitTrace.Read(Path.Combine(root, "reference.trace"));
            var ended = reference.Commits.First(c => c.Keys.ContainsKey("GameContentOverPopup")).Frame;
            var points = KillPoints(reference);
            // Every step of the building has its boundary tried.
            Assert.Equal(Enumerable.Range(1, EndStep - 1), points.Select(p => p.Step).Distinct());

            var failures = new ConcurrentBag<string>();
            // Each kill has its own data folder; four side by side leave the cores to the other projects' tests.
            Parallel.ForEach(points, new ParallelOptions { MaxDegreeOfParallelism = 4 }, point =>
            {
                try
                {
                    KillAndResume(root, reference, point, ended);
                }
                catch (Exception ex)
                {
                    failures.Add($"step {point.Step}, killed before commit {point.Before}: {ex.Message}");
                }
            });
            output.WriteLine($"{points.Count} kills at {points.Select(p => p.Step).Distinct().Count()} step boundaries");
            Assert.True(failures.IsEmpty, $"{failures.Count} of {points.Count} kills:\n" + string.Join("\n", failures.Order()));
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void KillAndResume(string root, CommitTrace reference, KillPoint point, int ended)
    {
        var frames = ended * 3 / 2 + 1000;
        var name = $"step{point.Step}-commit{point.Before}";
        var data = Path.Combine(root, name);
        Seed(data);
        var killedTrace = Path.Combine(root, name + ".killed");
        var killed = Run(data, killedTrace, frames, point.Before);
        var seen = CommitTrace.Read(killedTrace);
        Assert.True(seen.KilledAt == point.Before, $"the run was not killed at commit {point.Before} (exit {killed.Code}):\n{killed.All}");
        Assert.Equal(137, killed.Code);
        // The same play as the reference up to the kill, so the kill came where it was meant to.
        Assert.Equal(reference.Commits.Take(point.Before - 1).Select(CommitTrace.Shape), seen.Commits.Select(CommitTrace.Shape));

        // On disk: exactly the commits before the kill, none lost and none half-written.
        var expected = reference.After(point.Before - 1, s_start);
        var disk = OnDisk(data);
        Assert.Equal(Progress(expected), Progress(disk));
        var step = CommitTrace.Step(disk);
        var total = CommitTrace.Total(disk);

        var resumedTrace = Path.Combine(root, name + ".resumed");
        var resumed = Run(data, resumedTrace, (ended - point.StepFrom) * 3 / 2 + 1000);
        Assert.True(resumed.Code == 0, $"the restart ended with {resumed.Code}:\n{resumed.All}");
        Assert.Contains($"Progression step {EndStep} of {EndStep}.", resumed.Output);
        Assert.DoesNotContain("stored as not done", File.ReadAllText(Path.Combine(data, "nursery.log")));
        var state = new Dictionary<string, string>(disk, StringComparer.Ordinal);
        foreach (var commit in CommitTrace.Read(resumedTrace).Commits)
        {
            var paying = commit.Keys.Keys.Any(k => k.StartsWith("GroundSlot_", StringComparison.Ordinal));
            CommitTrace.Apply(state, commit);
            var now = CommitTrace.Total(state);
            // A payment moves coins into a slot and keeps the total; anything else can only add (a pickup).
            Assert.True(paying ? now == total : now >= total, $"commit {commit.Number} of the restart: total {now}, {total} before");
            Assert.True(CommitTrace.Step(state) >= step, $"commit {commit.Number} of the restart: step {CommitTrace.Step(state)} after {step}");
            total = now;
            step = CommitTrace.Step(state);
        }
        var end = OnDisk(data);
        Assert.Equal(EndStep, CommitTrace.Step(end));
        // The bot answered the end-of-content question, which is stored only once answered.
        Assert.Equal("1", end.GetValueOrDefault("GameContentOverPopup"));
    }
}
