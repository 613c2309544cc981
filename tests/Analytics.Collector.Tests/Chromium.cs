using System.Diagnostics;

namespace Analytics.Collector.Tests;

/// <summary>Debian's Chromium, headless, with a fresh profile per run.</summary>
public static class Chromium
{
    /// <summary>The browser program, or none when the package is not installed.</summary>
    public static string? Program { get; } = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);

    /// <summary>Why browser tests cannot run here, or none when they can.</summary>
    public static string? Missing => Program is null ? "Debian's chromium is not installed (./scripts/test.sh installs it); browser tests skip." : null;

    /// <summary>Runs the browser on one address with the given extra switches; returns what it printed.</summary>
    public static async Task<string> RunAsync(string url, params string[] switches)
    {
        var profile = Path.Combine(Path.GetTempPath(), "chromium-test-" + Guid.NewGuid().ToString("N"));
        List<string> args =
        [
            "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", $"--user-data-dir={profile}", "--window-size=1100,900",
        ];
        // Chromium's sandbox refuses to run as root; everywhere else it stays on.
        if (Environment.UserName == "root") args.Add("--no-sandbox");
        args.AddRange(switches);
        args.Add(url);
        using var process = Process.Start(new ProcessStartInfo(Program!, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(90));
        }
        catch (TimeoutException)
        {
            process.Kill(entireProcessTree: true);
            throw;
        }
        finally
        {
            try { Directory.Delete(profile, recursive: true); } catch (IOException) { }
        }
        Assert.True(process.ExitCode == 0, $"chromium exited {process.ExitCode}: {await errors}");
        return await output;
    }
}
