/*
 * Writes timing diagnostics to standard error: callers total durations per key with Add, and Dump
 * prints the 30 largest and clears them while On is true.
 */
using System.Diagnostics;
namespace Engine;
public static class TraceT
{
    private static readonly long s_0 = Stopwatch.GetTimestamp();
    public static bool On = Environment.GetEnvironmentVariable("TRACET") == "1";
    public static int FramesLeft;
    public static bool Collect;
    private static readonly Dictionary<string, (long T, int N)> s_acc = new();
    /// <summary>
    /// A missing key leaves v at (0, 0), so the first call stores (t, 1).
    /// </summary>
    public static void Add(string k, long t) { s_acc.TryGetValue(k, out var v); s_acc[k] = (v.T + t, v.N + 1); }
    /// <summary>
    /// The division by 1e6 gives milliseconds when Add was passed nanoseconds.
    /// </summary>
    public static void Dump() { if (!On) return; foreach (var (k, v) in s_acc.OrderByDescending(kv => kv.Value.T).Take(30)) Console.Error.WriteLine($"[C] {v.T / 1e6,7:F1} ms {v.N,4}x {k}"); s_acc.Clear(); }
    public static void Frames() => FramesLeft = 3;
    public static void M(string s) { if (On) Console.Error.WriteLine($"[T] {Stopwatch.GetElapsedTime(s_0).TotalMilliseconds,7:F1} {Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency:F4} {s}"); }
}
