/*
 * Records runs of the game and replays them, judging each by its exit code and printed text. Run
 * calls the program inside the test process, while the test of a killed recording starts a child
 * process, so that the kill leaves the test itself alive. xUnit builds a new instance for each
 * case, so the constructor and Dispose give each one a folder of its own for its recording and
 * data.
 */
using System.Diagnostics;

namespace Nursery.Tests;

/// <summary>Recording runs and replaying them through the program's own command line.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nursery-replay-test-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        // In-memory writers keep this run's messages apart from the console, so each test can
        // search them or show them when an assert fails.
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_recorded_bot_run_of_minutes_replays_frame_for_frame()
    {
        var file = Path.Combine(_folder, "bot.nrec");
        // A minute of play at 60 frames a second: the bot fills, serves, collects and pays the first slots.
        var (code, _, error) = Run("--headless", "--autoplay", "--frames", "3600", "--seed", "3", "--data-dir", Path.Combine(_folder, "data"), "--record", file);
        Assert.True(code == 0, error);

        // Neither seed, data folder nor frame count is passed again, so the 3600 frames must come
        // from the recording.
        var (replayed, output, replayError) = Run("--headless", "--replay", file);
        Assert.True(replayed == 0, replayError + output);
        Assert.Contains("Replayed 3600 frames", output);
        Assert.Contains("every frame matched the recording", output);
    }

    [Fact]
    public void A_headless_recording_replays_in_the_window_after_running_ahead_unseen()
    {
        var file = Path.Combine(_folder, "window.nrec");
        var (code, _, error) = Run("--headless", "--autoplay", "--frames", "900", "--data-dir", Path.Combine(_folder, "data"), "--record", file);
        Assert.True(code == 0, error);

        // Without --headless, and with 600 of the 900 frames before the starting point; the count
        // expected below still includes those 600.
        var (replayed, output, replayError) = Run("--replay", file, "--from", "600", "--frames", "900");
        Assert.True(replayed == 0, replayError + output);
        Assert.Contains("Replayed 900 frames", output);
    }

    [Fact]
    public void A_recording_cut_by_a_killed_process_replays_up_to_its_last_whole_frame()
    {
        var file = Path.Combine(_folder, "killed.nrec");
        var program = typeof(Program).Assembly.Location;
        // Two million frames keep the child busy long past the moment of the kill.
        var start = new ProcessStartInfo("dotnet", [program, "--headless", "--autoplay", "--frames", "2000000", "--data-dir", Path.Combine(_folder, "data"), "--record", file])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using (var child = Process.Start(start)!)
        {
            // Let it write a good stretch of frames, then stop it as a crash would.
            var clock = Stopwatch.StartNew();
            while ((!File.Exists(file) || new FileInfo(file).Length < 200_000) && clock.Elapsed < TimeSpan.FromSeconds(60) && !child.HasExited) Thread.Sleep(20);
            // The wait ends at 200,000 bytes, after 60 seconds or when the child exits; an exit
            // fails here, since nothing would be left to interrupt.
            Assert.False(child.HasExited, "the recording run ended before it was killed");
            child.Kill(entireProcessTree: true);
            // Kill does not wait for the end, so this makes sure the child is gone before its file
            // is read.
            child.WaitForExit();
        }

        var (code, output, error) = Run("--headless", "--replay", file);
        Assert.True(code == 0, error);
        // Where the kill falls varies, so only a count of at least three digits is asked for: 100
        // passes, 99 does not.
        Assert.Matches(@"Replayed \d{3,} frames", output);
    }

    /// <summary>
    /// WriteAllText writes UTF-8 without a byte order mark, so the marker letters stay first in the
    /// file. The second case follows them with bytes 2 and 0 and is refused for its version; the
    /// third stops right after the letters.
    /// </summary>
    [Theory]
    [InlineData("not a recording at all", "is not a Nursery recording")]
    [InlineData("NURSERYREC\u0002\u0000", "format version 2")]
    [InlineData("NURSERYREC", "ends inside its header")]
    public void A_file_that_cannot_be_replayed_is_refused_with_its_reason(string content, string reason)
    {
        var file = Path.Combine(_folder, "bad.nrec");
        File.WriteAllText(file, content);
        var (code, _, error) = Run("--headless", "--replay", file);
        Assert.Equal(2, code);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The tests create none of these files, so the expected message has to come from checking the
    /// options, before a missing file is reported.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--from", "10" }, "'--from' goes with '--replay'")]
    [InlineData(new[] { "--record", "a.nrec", "--replay", "b.nrec" }, "cannot be used together")]
    [InlineData(new[] { "--replay", "x.nrec", "--from", "-1" }, "a frame number of 0 or more")]
    public void Replay_options_that_do_not_fit_are_refused(string[] args, string message)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }
}
