/*
 * Records runs of the game to a file and replays them, checking exit codes, messages and pictures.
 * Most tests call Program.Run inside the test process and read what it wrote to captured writers.
 * The test that kills a recording needs a child process instead, and only its replay runs in here.
 * Accepted command lines must end with 0, refused ones with 2 and a reason on the error writer.
 */
using System.Diagnostics;

namespace Nursery.Tests;

/// <summary>Recording runs and replaying them through the program's own command line.</summary>
[Collection(WindowsInThisProcess.Name)]
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so recordings, pictures and save data are
    /// never shared between cases.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nursery-replay-test-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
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

        // Seed and data folder are not given again: the replay has only the recording to go by.
        var (replayed, output, replayError) = Run("--headless", "--replay", file);
        Assert.True(replayed == 0, replayError + output);
        Assert.Contains("Replayed 3600 frames", output);
        Assert.Contains("every frame matched the recording", output);
    }

    [Fact]
    public void A_headless_recording_replays_in_the_window_after_running_ahead_unseen()
    {
        var file = Path.Combine(_folder, "window.nrec");
        // The window draws what the recording's preset says: the cheapest one, for a software renderer.
        var (code, _, error) = Run("--headless", "--autoplay", "--frames", "900", "--quality", "low", "--data-dir", Path.Combine(_folder, "data"), "--record", file);
        Assert.True(code == 0, error);

        // The reported count includes the frames run ahead: 900 in all, not just the 300 from
        // frame 600 on.
        var (replayed, output, replayError) = Run("--replay", file, "--from", "600", "--frames", "900");
        Assert.True(replayed == 0, replayError + output);
        Assert.Contains("Replayed 900 frames", output);
    }

    // Share of pixels that differ by more than a little in any channel.
    private static double Differing(string a, string b)
    {
        // Asking for RGBA gives four bytes per pixel whatever the file holds, which the step of 4
        // below relies on.
        var x = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(a), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var y = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(b), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // Sizes must match first, since one index is used for both pictures.
        Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
        var differing = 0;
        for (var i = 0; i < x.Data.Length; i += 4)
        {
            var most = 0;
            // Takes the largest difference among red, green and blue, leaving alpha out. For
            // example, (100, 50, 20) against (110, 80, 20) gives 30, which counts as one differing
            // pixel; a largest difference of exactly 24 does not count.
            for (var c = 0; c < 3; c++) most = Math.Max(most, Math.Abs(x.Data[i + c] - y.Data[i + c]));
            if (most > 24) differing++;
        }
        // Without the cast, integer division would give 0 for any share below the whole picture.
        return differing / (double)(x.Width * x.Height);
    }

    [Fact]
    public void A_picture_of_frame_N_of_a_recording_is_the_picture_the_window_showed_at_that_frame()
    {
        var file = Path.Combine(_folder, "seen.nrec");
        var live = Path.Combine(_folder, "live.png");
        // --screenshot saves the last of --frames frames: frame 299 counted from 0.
        var (code, _, error) = Run("--autoplay", "--frames", "300", "--data-dir", Path.Combine(_folder, "data"), "--record", file, "--screenshot", live);
        Assert.True(code == 0, error);

        var replayed = Path.Combine(_folder, "replayed.png");
        var (again, output, replayError) = Run("--replay", file, "--from", "299", "--screenshot", replayed);
        Assert.True(again == 0, replayError + output);
        Assert.Contains("frame 299", output);
        var share = Differing(live, replayed);
        // Under half a percent may differ, so small drawing differences pass while a picture of
        // another moment should not.
        Assert.True(share < 0.005, $"{share:P2} of the pixels differ");

        // A frame the recording does not hold is refused before anything runs.
        var (beyond, _, beyondError) = Run("--replay", file, "--from", "300", "--screenshot", replayed);
        // Frames count from 0, so 300 is the first number past a recording of 300 frames.
        Assert.Equal(2, beyond);
        Assert.Contains("holds frames 0 to 299", beyondError);
    }

    [Fact]
    public void A_headless_recording_pictured_in_a_smaller_window_shows_its_hud_scaled_to_the_window()
    {
        var file = Path.Combine(_folder, "hud.nrec");
        var (code, _, error) = Run("--headless", "--frames", "200", "--data-dir", Path.Combine(_folder, "data"), "--record", file);
        Assert.True(code == 0, error);
        var picture = Path.Combine(_folder, "hud.png");
        var (shown, output, showError) = Run("--replay", file, "--from", "199", "--screenshot", picture);
        Assert.True(shown == 0, showError + output);
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(picture), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // The recording's 1080 x 1920 screen in a 540 x 960 window: the coin counter's gold coin sits in
        // the top left corner, where a HUD laid out for the larger screen but drawn unscaled never reaches.
        Assert.Equal((540, 960), (image.Width, image.Height));
        var gold = 0;
        for (var y = 10; y < 90; y++)
        {
            for (var x = 10; x < 90; x++)
            {
                // Rows follow each other at four bytes per pixel: x = 10, y = 10 in a picture 540
                // wide gives (5400 + 10) * 4 = 21640, the red byte.
                var i = (y * image.Width + x) * 4;
                // Strong red, middling green and little blue make gold; white fails on both green
                // and blue.
                if (image.Data[i] > 200 && image.Data[i + 1] > 140 && image.Data[i + 1] < 210 && image.Data[i + 2] < 90) gold++;
            }
        }
        // The scanned square holds 80 x 80 = 6400 pixels, so the coin must cover more than about
        // 9% of it.
        Assert.True(gold > 600, $"{gold} gold pixels where the coin counter's coin belongs");
    }

    [Fact]
    public void A_recording_cut_by_a_killed_process_replays_up_to_its_last_whole_frame()
    {
        var file = Path.Combine(_folder, "killed.nrec");
        var program = typeof(Program).Assembly.Location;
        // The frame count is set far beyond what the wait below needs, so that the kill lands in
        // mid-recording.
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
            // The wait also stops when the child exits, and a run that ended by itself would not
            // test a cut file.
            Assert.False(child.HasExited, "the recording run ended before it was killed");
            child.Kill(entireProcessTree: true);
            // Kill only asks for the end; waiting makes sure the child no longer writes to the
            // file when the replay reads it.
            child.WaitForExit();
        }

        var (code, output, error) = Run("--headless", "--replay", file);
        Assert.True(code == 0, error);
        // Where the kill falls varies between runs, so only a count of three digits or more is
        // required.
        Assert.Matches(@"Replayed \d{3,} frames", output);
    }

    /// <summary>
    /// The rows fail at successive points: wrong opening text, an unaccepted version, then an
    /// accepted version with nothing after it. The last stops right after the opening text.
    /// </summary>
    [Theory]
    [InlineData("not a recording at all", "is not a run recording")]
    [InlineData("NURSERYREC\u0003\u0000", "format version 3")]
    [InlineData("NURSERYREC\u0002\u0000", "ends inside its header")]
    [InlineData("NURSERYREC", "ends inside its header")]
    public void A_file_that_cannot_be_replayed_is_refused_with_its_reason(string content, string reason)
    {
        var file = Path.Combine(_folder, "bad.nrec");
        // WriteAllText writes UTF-8 without a byte order mark, so the file begins with exactly
        // these characters, one byte each.
        File.WriteAllText(file, content);
        var (code, _, error) = Run("--headless", "--replay", file);
        Assert.Equal(2, code);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// No row's files are created here, so the options must be judged before a missing recording is
    /// reported.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--from", "10" }, "'--from' goes with '--replay'")]
    [InlineData(new[] { "--record", "a.nrec", "--replay", "b.nrec" }, "cannot be used together")]
    [InlineData(new[] { "--replay", "x.nrec", "--from", "-1" }, "a frame number of 0 or more")]
    [InlineData(new[] { "--headless", "--replay", "x.nrec", "--screenshot", "x.png" }, "needs the window")]
    public void Replay_options_that_do_not_fit_are_refused(string[] args, string message)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }
}
