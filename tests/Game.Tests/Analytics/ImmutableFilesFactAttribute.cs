using System.Diagnostics;

namespace Game.Tests.Analytics;

/// <summary>A test that needs files made immutable (chattr +i: root on a file system that has the flag); skipped with the reason otherwise.</summary>
public sealed class ImmutableFilesFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> s_missing = new(Probe);

    public ImmutableFilesFactAttribute()
    {
        if (s_missing.Value is { } reason) Skip = reason;
    }

    /// <summary>Sets or clears the immutable flag; true when chattr did it.</summary>
    public static bool SetImmutable(string path, bool on)
    {
        try
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [on ? "+i" : "-i", path]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string? Probe()
    {
        var file = Path.Combine(Path.GetTempPath(), "nursery-immutable-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "probe");
        try
        {
            if (!SetImmutable(file, true)) return "chattr +i is not available here (it needs root and a file system with the immutable flag)";
            try
            {
                File.AppendAllText(file, "x");
                return "chattr +i did not stop writing here";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        finally
        {
            SetImmutable(file, false);
            File.Delete(file);
        }
    }
}
