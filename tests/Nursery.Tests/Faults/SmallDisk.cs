using System.Diagnostics;

namespace Nursery.Tests.Faults;

/// <summary>
/// A real small disk: a tmpfs of a few megabytes mounted for one test (root only), filled with a file
/// that can be removed to give the space back, and unmounted afterwards.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> s_skip = new(FindProblem);

    private SmallDisk(string root) => Root = root;

    /// <summary>Why no tmpfs can be mounted here, or null when one can.</summary>
    public static string? SkipReason => s_skip.Value;

    public string Root { get; }

    public string Filler => Path.Combine(Root, "filler");

    public static SmallDisk Mount(int megabytes)
    {
        var root = Path.Combine(Path.GetTempPath(), "nursery-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var (code, error) = Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m", "tmpfs", root);
        if (code != 0) throw new InvalidOperationException($"mount failed: {error}");
        return new SmallDisk(root);
    }

    /// <summary>Bytes still free on the disk.</summary>
    public long Free => new DriveInfo(Root).AvailableFreeSpace;

    /// <summary>Fills the disk with one file until at most <paramref name="leave"/> bytes are free.</summary>
    public void Fill(long leave = 0)
    {
        using var file = new FileStream(Filler, FileMode.Append, FileAccess.Write);
        var chunk = new byte[4096];
        try
        {
            while (Free > leave)
            {
                file.Write(chunk, 0, (int)Math.Min(chunk.Length, Math.Max(1, Free - leave)));
                file.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    /// <summary>Gives the space back.</summary>
    public void GiveSpaceBack() => File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", "-l", Root);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static (int Code, string Error) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, error.Trim());
    }

    private static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux()) return "a small tmpfs disk is mounted on Linux only";
        if (!Environment.IsPrivilegedProcess) return "mounting a small tmpfs disk needs root; run the tests as root to try a full disk";
        try
        {
            using var probe = Mount(1);
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"a tmpfs cannot be mounted here ({ex.Message})";
        }
    }
}
