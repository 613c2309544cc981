/*
 * Runs the game's main scene without a display and reports what analytics costs per frame and per
 * event. Run compares settings through Alternate, which calls Frames in turn for each side and
 * reduces the passes with MedianOf. Every pass of Frames builds a fresh host and data folder
 * through Start, warms up, measures and cleans up, so no outbox or saved state carries over.
 * SlowCollector lives for the whole of Run and answers later than the client's timeout, while
 * EventCost times the event path and the outbox writer separately.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Engine;
using KiruGames;
using KiruGames.Analytics;

namespace Nursery.Benchmarks.Game;

/// <summary>
/// The analytics layer's cost, headless in the main scene: bytes allocated per quiet frame with
/// analytics on and off; the main-thread CPU cost of one event from the debug purchase button to
/// the outbox queue, and the writer thread's cost per event committed; frame times while the client
/// sends to a collector slower than its timeout, against the same run with analytics off.
/// </summary>
public static class AnalyticsHarness
{
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 1200;
    private const int Events = 2000;

    public static int Run(TextWriter output)
    {
        Log.ConsoleEnabled = false;
        Log.Enabled = false;
        // Three seconds is longer than the one-second RequestTimeout set in Start; the comparison
        // with a slow collector depends on keeping it so.
        using var slow = new SlowCollector(TimeSpan.FromSeconds(3));

        // Passes alternate and each figure is the median over them, so the JIT's warming up and a busy machine favour neither side.
        Frames(analytics: true, url: null, eventEvery: 0);
        // The results of these two passes are dropped: they only get the code compiled before the
        // measured passes.
        Frames(analytics: false, url: null, eventEvery: 0);
        var (quietOn, quietOff) = Alternate(() => Frames(analytics: true, url: null, eventEvery: 0), () => Frames(analytics: false, url: null, eventEvery: 0));
        output.WriteLine("main scene, headless        | frame (us, median) | frame (us, p99) | bytes/frame (median) | bytes/frame (max) | frames without allocation");
        Print(output, "quiet, analytics on", quietOn);
        Print(output, "quiet, analytics off", quietOff);
        output.WriteLine($"quiet frame with analytics on: median ratio {quietOn.Median / quietOff.Median:F2}, bytes per frame {quietOn.MedianBytes:F0} (off: {quietOff.MedianBytes:F0})");

        var (sendingSlow, eventsOff) = Alternate(() => Frames(analytics: true, url: slow.Url, eventEvery: 10), () => Frames(analytics: false, url: null, eventEvery: 10));
        // The second measurement is a dummy whose all-zero results are discarded; Alternate is
        // used here just for its median over four passes.
        var (keeping, _) = Alternate(() => Frames(analytics: true, url: null, eventEvery: 10), () => default);
        Print(output, "events, sending to a slow collector", sendingSlow);
        Print(output, "events, no collector (outbox only)", keeping);
        Print(output, "events, analytics off", eventsOff);
        output.WriteLine($"frame p99 sending to a collector slower than the timeout / analytics off: {sendingSlow.P99 / eventsOff.P99:F2} ({sendingSlow.P99:F1} us / {eventsOff.P99:F1} us)");
        output.WriteLine($"frame p99 sending to a collector slower than the timeout / no collector at all: {sendingSlow.P99 / keeping.P99:F2} ({keeping.P99:F1} us); requests made {slow.Requests}");

        var (perEvent, commit) = EventCost();
        output.WriteLine($"one purchase event on the main thread, from the button through provider, dispatcher, debug and collector listeners to the outbox queue: {perEvent:F2} us = {perEvent / quietOff.Median:F3} of a quiet frame without analytics");
        output.WriteLine($"writer thread, per event committed to the outbox: {commit:F2} us = {commit / quietOff.Median:F3} of that frame (off the main thread)");
        return 0;
    }

    private const int Pairs = 4;

    /// <summary>Runs the two measurements in turn and keeps, per figure, the median over the passes.</summary>
    private static (Result A, Result B) Alternate(Func<Result> a, Func<Result> b)
    {
        var ra = new List<Result>();
        var rb = new List<Result>();
        for (var i = 0; i < Pairs; i++)
        {
            ra.Add(a());
            rb.Add(b());
        }
        return (MedianOf(ra), MedianOf(rb));
    }

    /// <summary>
    /// Each figure is picked on its own, so the result may combine different passes. With four
    /// passes the index is 2, the upper of the two middle values: 10, 20, 30, 40 gives 30. MaxBytes
    /// is the exception and keeps the worst pass.
    /// </summary>
    private static Result MedianOf(List<Result> runs)
    {
        double M(Func<Result, double> f) => runs.Select(f).Order().ElementAt(runs.Count / 2);
        return new Result(M(r => r.Median), M(r => r.P99), M(r => r.MedianBytes), runs.Max(r => r.MaxBytes), M(r => r.ZeroShare));
    }

    private static void Print(TextWriter output, string label, Result r)
        => output.WriteLine($"{label,-28} | {r.Median,18:F1} | {r.P99,15:F1} | {r.MedianBytes,20:F0} | {r.MaxBytes,17:F0} | {r.ZeroShare,24:P0}");

    /// <summary>
    /// Times are in microseconds, and ZeroShare is a fraction from 0 to 1 that Print shows as a
    /// percentage.
    /// </summary>
    private readonly record struct Result(double Median, double P99, double MedianBytes, double MaxBytes, double ZeroShare);

    /// <summary>
    /// Builds a host on the given folder and loads the scene; the caller disposes it. The client
    /// settings are assigned before the scene loads, and the short backoff lets failed sends be
    /// retried soon.
    /// </summary>
    private static EngineHost Start(string data, bool analytics, Uri? url)
    {
        var host = new EngineHost(new EngineHostOptions { DataDirectory = data, LogToConsole = false, Seed = 1, FrameTime = 1f / 60f, Modules = [GameModule.Register] });
        host.Runtime.GetSubsystem<AnalyticsClientSystem>().Settings = new AnalyticsClientSettings
        {
            Url = url,
            RequestTimeout = TimeSpan.FromSeconds(1),
            InitialBackoff = TimeSpan.FromMilliseconds(50),
            MaxBackoff = TimeSpan.FromMilliseconds(200),
        };
        if (analytics)
        {
            host.LoadScene("Main");
        }
        else
        {
            // Switching objects off would leave their subscriptions in place: "off" is the main scene without its analytics object.
            var path = Path.Combine(data, "MainWithoutAnalytics" + AssetLibrary.SceneSuffix);
            // File.WriteAllText creates the file but not its folder, so the data folder must exist
            // by this point.
            File.WriteAllText(path, WithoutAnalytics(File.ReadAllText(Path.Combine(host.Assets.ScenesDirectory, "Main" + AssetLibrary.SceneSuffix))));
            host.Runtime.SceneCatalog.Register("MainWithoutAnalytics", new FileSceneSource(host.Assets, path));
            host.LoadScene("MainWithoutAnalytics");
        }
        return host;
    }

    private static string WithoutAnalytics(string sceneJson)
    {
        var root = JsonNode.Parse(sceneJson, null, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var objects = root["objects"]!.AsArray();
        // First throws when the scene has no object of this name, so a renamed object stops the
        // harness instead of letting the "off" passes run with analytics still in place.
        var analytics = objects.First(o => (string?)o!["name"] == "Analytics");
        objects.Remove(analytics);
        return root.ToJsonString();
    }

    /// <summary>The event of one press of the debug purchase button; nothing when analytics is off.</summary>
    private static void PressPurchase() => EngineObject.FindFirstObjectOfType<DebugIAPManager>()?.TestIAPPurchasingProcessedSuccess();

    private static Result Frames(bool analytics, Uri? url, int eventEvery)
    {
        var data = Path.Combine(Path.GetTempPath(), "nursery-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = Start(data, analytics, url);
            var sw = Stopwatch.GetTimestamp();
            // Continues until both limits are met, at least 600 frames and at least 300 ms, so
            // fast frames still leave the JIT some time.
            for (var i = 0; i < WarmupFrames || Stopwatch.GetElapsedTime(sw).TotalMilliseconds < 300; i++) host.Step();
            var times = new double[MeasuredFrames];
            var bytes = new long[MeasuredFrames];
            for (var i = 0; i < MeasuredFrames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t = Stopwatch.GetTimestamp();
                // The press falls inside the timed window, so its cost counts towards the frame.
                // With eventEvery at 10, one frame in ten has an event, enough for the p99 to land
                // among those frames if they are the slow ones.
                if (eventEvery > 0 && i % eventEvery == 0) PressPurchase();
                host.Runtime.RunFrame(1f / 60f);
                times[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                // Counts this thread's allocations alone, so work on background threads does not
                // show up here.
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // Times and bytes are sorted separately, so after this an index no longer means the
            // same frame in both. With 1200 samples the median is at index 600 and the p99 at
            // 1188, and the last byte count is the maximum.
            Array.Sort(times);
            var zero = bytes.Count(b => b == 0) / (double)bytes.Length;
            Array.Sort(bytes);
            return new Result(times[times.Length / 2], times[(int)(times.Length * 0.99)], bytes[bytes.Length / 2], bytes[^1], zero);
        }
        finally
        {
            TryDelete(data);
        }
    }

    private static (double PerEvent, double Commit) EventCost()
    {
        var data = Path.Combine(Path.GetTempPath(), "nursery-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = Start(data, true, null);
            host.Step(60);
            // These presses warm up the event path, and the flush after them drains the queue so
            // that their commits are not charged to the measured events.
            for (var i = 0; i < 200; i++) PressPurchase();
            host.Step();
            var client = host.Runtime.GetSubsystem<AnalyticsClientSystem>().Client;
            client.Flush(TimeSpan.FromSeconds(30));
            var t = Stopwatch.GetTimestamp();
            // No frame runs between the presses, so the time divided by 2000 is the cost of the
            // calls alone.
            for (var i = 0; i < Events; i++) PressPurchase();
            var perEvent = Stopwatch.GetElapsedTime(t).TotalMicroseconds / Events;
            // The second clock covers one engine frame and the wait for the flush, spread over the
            // 2000 events: 10,000 us in all would be 5 us each.
            var c = Stopwatch.GetTimestamp();
            host.Step();
            client.Flush(TimeSpan.FromSeconds(30));
            return (perEvent, Stopwatch.GetElapsedTime(c).TotalMicroseconds / Events);
        }
        finally
        {
            TryDelete(data);
        }
    }

    /// <summary>
    /// IOException covers both a file still in use and a folder that does not exist; in either case
    /// the benchmark goes on. Other exceptions pass through.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A collector on the loopback address that answers every request only after a long wait.</summary>
    private sealed class SlowCollector : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly TimeSpan _delay;
        private int _requests;

        public SlowCollector(TimeSpan delay)
        {
            _delay = delay;
            // HttpListener needs a definite port in its prefix, so a socket bound to port 0 finds
            // a free one and is closed before the listener takes that port.
            using var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = new Uri($"http://127.0.0.1:{port}/");
            _listener.Prefixes.Add(Url.AbsoluteUri);
            _listener.Start();
            _ = Task.Run(LoopAsync);
        }

        public Uri Url { get; }

        public int Requests => _requests;

        private async Task LoopAsync()
        {
            while (_listener.IsListening)
            {
                // A pending wait fails when Dispose stops the listener, and returning from the
                // catch is how the loop ends.
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync().ConfigureAwait(false);
                }
                catch (Exception)
                {
                    return;
                }
                // Counted on arrival, before the wait, so requests the client gives up on are
                // included.
                Interlocked.Increment(ref _requests);
                // Each answer waits in a task of its own, so the loop can accept further requests
                // meanwhile. The client may have hung up by then, hence the ignored failure when
                // closing the response.
                _ = Task.Run(async () =>
                {
                    await Task.Delay(_delay).ConfigureAwait(false);
                    try
                    {
                        context.Response.StatusCode = 503;
                        context.Response.Close();
                    }
                    catch (Exception)
                    {
                    }
                });
            }
        }

        public void Dispose()
        {
            try
            {
                _listener.Stop();
                _listener.Close();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }
}
