using System.Diagnostics;

namespace Analytics.Collector.Tests;

/// <summary>The real game as a child process, built beside this project in the same configuration.</summary>
public static class GameProcess
{
    /// <summary>Starts the game with the arguments; each line it prints goes to <paramref name="onLine"/>.</summary>
    public static Process Start(string[] args, Action<string>? onLine = null)
    {
        var start = new ProcessStartInfo("dotnet", [GamePath(), .. args]) { RedirectStandardOutput = true, RedirectStandardError = true };
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) onLine?.Invoke(e.Data); };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static string GamePath()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = output.Parent!.Name;
        var root = output.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(root, "src", "Nursery", "bin", configuration, output.Name, "Nursery.dll");
        Assert.True(File.Exists(path), $"the game is not built at {path}");
        return path;
    }
}
