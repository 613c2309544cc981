using System.Diagnostics;

namespace Nursery.Tests.Faults;

/// <summary>
/// Runs the game as a child process, as its own user or as a user without root rights: file
/// permissions mean nothing to root, so read-only folders and unreadable files are tried as one.
/// </summary>
internal static class GameProcess
{
    private const int NobodyId = 65534;
    private static readonly Lazy<string?> s_nonRootSkip = new(FindNonRootProblem);

    /// <summary>Why the non-root cases cannot run here, or null when they can.</summary>
    public static string? NonRootSkipReason => s_nonRootSkip.Value;

    /// <summary>True when this process itself has root rights (so a second user is needed).</summary>
    public static bool IsRoot => Environment.IsPrivilegedProcess;

    private static string Game => typeof(Program).Assembly.Location;

    public sealed record Result(int Code, string Output, string Error)
    {
        public string All => Output + Error;
    }

    /// <summary>Runs the game with <paramref name="args"/> to its end; as a non-root user when <paramref name="asNonRoot"/>.</summary>
    public static Result Run(string[] args, bool asNonRoot = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var process = Start(args, asNonRoot, environment);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the game with its output and errors redirected; the caller ends it.</summary>
    public static Process Start(string[] args, bool asNonRoot = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(asNonRoot && IsRoot ? "setpriv" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asNonRoot && IsRoot)
        {
            foreach (var a in new[] { $"--reuid={NobodyId}", $"--regid={NobodyId}", "--clear-groups", "dotnet" }) start.ArgumentList.Add(a);
            start.Environment["HOME"] = Path.GetTempPath();
        }
        start.ArgumentList.Add(Game);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_NOLOGO"] = "1";
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (environment is not null)
        {
            foreach (var (k, v) in environment) start.Environment[k] = v;
        }
        return Process.Start(start)!;
    }

    private static string? FindNonRootProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return "file permissions are tried on Linux and macOS only";
        if (IsRoot && !File.Exists("/usr/bin/setpriv") && !File.Exists("/bin/setpriv"))
            return "running as root and setpriv (util-linux) is missing, so no non-root user can be used; root ignores the permissions these cases set";
        try
        {
            var probe = Run(["--help"], asNonRoot: true);
            return probe.Code == 0 ? null : $"the non-root user cannot run the game from '{Game}' (exit {probe.Code}: {probe.Error.Trim()})";
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or TimeoutException)
        {
            return $"the non-root user cannot run the game ({ex.Message})";
        }
    }
}
