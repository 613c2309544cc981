#pragma warning disable RS0030 // A profiler measures wall time by its nature; its figures are logged, never fed back into the run.
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;

namespace KiruGames;

/// <summary>A tag-based profiler on a precise clock: a UTC anchor plus a stopwatch, re-anchored after 10 idle seconds.</summary>
public static class Profile
{
    private static readonly Dictionary<string, ProfilePoint> profiles = new(StringComparer.Ordinal);
    private static readonly TimeSpan _maxIdle = TimeSpan.FromSeconds(10);
    private static DateTime? startTime;
    private static DateTime _startTime;
    private static Stopwatch? _stopWatch;

    /// <summary>The points by tag.</summary>
    public static IReadOnlyDictionary<string, ProfilePoint> Points => profiles;

    /// <summary>Notes now as the tag's start; its totals stay.</summary>
    public static void StartProfile(string tag)
    {
        EnsureStarted();
        if (!profiles.TryGetValue(tag, out var point)) profiles[tag] = point = new ProfilePoint();
        point.lastRecorded = Now;
    }

    /// <summary>Adds the time since the tag's start to its total and counts a call.</summary>
    public static void EndProfile(string tag)
    {
        EnsureStarted();
        if (!profiles.TryGetValue(tag, out var point))
        {
            Log.Error("Can only end profiling for a tag which has already been started (tag was " + tag + ")");
            return;
        }
        point.totalTime += Now - point.lastRecorded;
        point.totalCalls++;
    }

    /// <summary>Forgets every point and restarts the total runtime.</summary>
    public static void Reset()
    {
        profiles.Clear();
        startTime = Now;
    }

    /// <summary>Writes every tag with at least one call, and the total runtime, as one log message.</summary>
    public static void PrintResults()
    {
        EnsureStarted();
        var culture = CultureInfo.CurrentCulture;
        var text = new StringBuilder("============================\n\t\t\t\tProfile results:\n============================\n");
        foreach (var (tag, point) in profiles)
        {
            if (point.totalCalls < 1) continue;
            var total = point.totalTime.TotalSeconds;
            text.Append("\nProfile ").Append(tag).Append(" took ").Append(total.ToString("F9", culture))
                .Append(" seconds to complete over ").Append(point.totalCalls.ToString(culture)).Append(" iteration");
            if (point.totalCalls != 1) text.Append('s');
            text.Append(", averaging ").Append((total / point.totalCalls).ToString("F9", culture)).Append(" seconds per call");
        }
        var runtime = (Now - startTime!.Value).TotalSeconds;
        text.Append("\n\n============================\n\t\tTotal runtime: ").Append(runtime.ToString("F3", culture))
            .Append(" seconds\n============================");
        Log.Info(text.ToString());
    }

    private static void EnsureStarted() => startTime ??= Now;

    private static DateTime Now
    {
        get
        {
            var utcNow = DateTime.UtcNow;
            if (_stopWatch is null || utcNow - _startTime > _maxIdle)
            {
                _startTime = utcNow;
                _stopWatch = Stopwatch.StartNew();
            }
            return _startTime + _stopWatch.Elapsed;
        }
    }
}
