using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Desktop;

namespace Nursery;

/// <summary>
/// Where the start-up time goes, from the process start to the first drawn frame: each phase the
/// windowed start marks, logged once the first frame (and the first frame of a later scene) is drawn.
/// </summary>
public static class StartupClock
{
    private static readonly Stopwatch s_clock = Stopwatch.StartNew();
    private static readonly List<(string Phase, double At)> s_marks = [];
    private static double s_runtimeStart = -1;

    /// <summary>Seconds from the process start to the first call (the runtime's own start and the JIT of the entry).</summary>
    public static double RuntimeStart
    {
        get
        {
            if (s_runtimeStart < 0)
            {
                using var process = Process.GetCurrentProcess();
                s_runtimeStart = Math.Max(0, (DateTime.Now - process.StartTime).TotalSeconds - s_clock.Elapsed.TotalSeconds);
            }
            return s_runtimeStart;
        }
    }

    /// <summary>Seconds since the process started.</summary>
    public static double Now => RuntimeStart + s_clock.Elapsed.TotalSeconds;

    /// <summary>Marks the end of a phase.</summary>
    public static void Mark(string phase)
    {
        _ = RuntimeStart;
        s_marks.Add((phase, s_clock.Elapsed.TotalSeconds));
    }

    /// <summary>"0.84 s after the process started (runtime 0.10, window and renderer 0.25, ...)".</summary>
    public static string Describe(string what)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(inv, $"{what} {Now:F2} s after the process started (runtime {RuntimeStart:F2}");
        var previous = 0.0;
        foreach (var (phase, at) in s_marks)
        {
            text.Append(inv, $", {phase} {at - previous:F2}");
            previous = at;
        }
        return text.Append(')').ToString();
    }

    /// <summary>Logs the first drawn frame with the phases so far, then when the first frame of the next scene (the game after the loading scene) is drawn.</summary>
    public static void Watch(DesktopHost host)
    {
        string? first = null;
        void OnDrawn(DesktopHost h)
        {
            var scene = h.Engine.ActiveScene.Name;
            if (first is null)
            {
                first = scene;
                Mark("first frame");
                Log.Info($"Start-up: first frame of '{scene}' drawn {Describe("").TrimStart()}.");
                return;
            }
            if (scene == first) return;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Start-up: first frame of '{scene}' (after '{first}') drawn {Now:F2} s after the process started."));
            h.FrameDrawn -= OnDrawn;
        }
        host.FrameDrawn += OnDrawn;
    }
}
