using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;

namespace Nursery;

/// <summary>
/// For fault tests of whole runs: NURSERY_COMMIT_TRACE names a file that gets one line per store commit
/// (its number, the frame, and every key it writes with the value), and NURSERY_KILL_AT_COMMIT=N stops
/// the process with SIGKILL just before commit N reaches the file, as a crash at that write would.
/// </summary>
public static class CommitWatch
{
    public const string TraceVariable = "NURSERY_COMMIT_TRACE";
    public const string KillVariable = "NURSERY_KILL_AT_COMMIT";

    public static void Attach(PreferenceDatabase store)
    {
        var tracePath = Environment.GetEnvironmentVariable(TraceVariable);
        var killAt = int.TryParse(Environment.GetEnvironmentVariable(KillVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        if (string.IsNullOrEmpty(tracePath) && killAt <= 0) return;
        var trace = string.IsNullOrEmpty(tracePath) ? null : new StreamWriter(tracePath, append: false, new UTF8Encoding(false)) { AutoFlush = true };
        store.CommitStarting += (number, keys) =>
        {
            if (number == killAt)
            {
                trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kill {number}"));
                Process.GetCurrentProcess().Kill();
            }
            trace?.WriteLine(Line(store, number, keys));
        };
    }

    private static string Line(PreferenceDatabase store, int number, IEnumerable<string> keys)
    {
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"commit {number} frame {Time.FrameCount}");
        foreach (var key in keys.Order(StringComparer.Ordinal))
        {
            line.Append('\t').Append(key);
            switch (store.KindOf(key))
            {
                case PreferenceKind.Int: line.Append('=').Append(store.GetInt(key).ToString(CultureInfo.InvariantCulture)); break;
                case PreferenceKind.Float: line.Append('=').Append(store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture)); break;
                case PreferenceKind.Text: line.Append('=').Append(store.GetString(key)); break;
            }
        }
        return line.ToString();
    }
}
