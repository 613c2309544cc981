using System.Diagnostics;

namespace Analytics.Collector.Tests;

/// <summary>What the fixtures that start a real server do at the end: stop it by its process id and remove its folder.</summary>
public static class ServerProcess
{
    /// <summary>Kills the process if it still runs, waits for it, and deletes the folder as far as it can.</summary>
    public static void StopAndRemove(Process process, string folder)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(30_000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
