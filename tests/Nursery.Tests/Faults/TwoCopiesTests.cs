namespace Nursery.Tests.Faults;

/// <summary>Two copies of the game on one data folder: the second is refused before it touches anything; a killed first one blocks nothing.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class TwoCopiesTests
{
    [Fact]
    public void A_second_copy_on_a_folder_in_use_is_refused_and_after_kill_9_of_the_first_the_next_start_works()
    {
        using var folder = new FaultFolder().Seed();
        var trace = Path.Combine(folder.Root, "commits");
        using (var first = GameProcess.Start(["--headless", "--autoplay", "--frames", "10000000", "--data-dir", folder.Data],
            environment: new Dictionary<string, string> { [CommitWatch.TraceVariable] = trace }))
        {
            // Wait until the first copy plays (it has saved), then start a second one that would erase everything.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(trace) && new FileInfo(trace).Length > 0) && !first.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
            if (first.HasExited) Assert.Fail($"the first copy ended (exit {first.ExitCode}): {first.StandardError.ReadToEnd()}");
            var second = GameProcess.Run(["--headless", "--frames", "60", "--reset", "--data-dir", folder.Data]);
            Assert.True(Program.DataFolderInUse == second.Code, $"exit {second.Code}:\n{second.All}");
            Assert.Contains($"the data folder '{folder.Data}' is in use by another copy of the game", second.Error);
            Assert.DoesNotContain("   at ", second.All);
            Assert.DoesNotContain("erased", second.Output);
            Assert.False(first.HasExited);
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        // The killed copy's lock went with it; what it saved is still there.
        Assert.Equal("me", folder.StoredText("Keep"));
        var next = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", folder.Data]);
        Assert.True(next.Code == 0, $"exit {next.Code}:\n{next.All}");
        Assert.Equal("me", folder.StoredText("Keep"));
    }
}
