using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Game.Tests.Analytics;

/// <summary>
/// A collector on the loopback address for client tests: stores events by id (a repeat counts as a
/// duplicate), and can be slow, down, or answer a chosen status.
/// </summary>
internal sealed class FakeCollector : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public FakeCollector(int port)
    {
        Port = port;
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        // The listener is already started, so a client can connect as soon as the constructor
        // returns.
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>A free loopback port.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose. The probe is released on return so that a collector can
        // bind the number.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public int Port { get; }

    public Uri Url => new($"http://127.0.0.1:{Port}");

    /// <summary>Events stored, by id (shared between instances that stand for one collector restarted).</summary>
    public ConcurrentDictionary<string, JsonElement> Stored { get; init; } = new();

    /// <summary>
    /// Counts repeats seen by this instance only, even when Stored is shared with another.
    /// </summary>
    public int Duplicates => _duplicates;

    /// <summary>
    /// Holds each request whose body was read, including those that were refused, delayed or given
    /// up by the client.
    /// </summary>
    public ConcurrentQueue<(string? Key, string? ContentType, string Body)> Requests { get; } = new();

    /// <summary>Each request waits this long before it is handled.</summary>
    public TimeSpan Delay { get; set; }

    /// <summary>Holds every request until released (for the test that the frame never waits).</summary>
    public ManualResetEventSlim? Gate { get; set; }

    /// <summary>When set, the status (and body) answered instead of storing.</summary>
    public Func<int, (int Status, string Body)?>? Override { get; set; }

    /// <summary>When set, every request is answered with a 307 redirect to this address.</summary>
    public Uri? RedirectTo { get; set; }

    /// <summary>The content type of answers (the collector's is JSON).</summary>
    public string ContentType { get; set; } = "application/json";

    /// <summary>The ingest key accepted; null accepts any.</summary>
    public string? Key { get; set; }

    private int _duplicates;
    /// <summary>
    /// Numbers the requests from 1; Override receives the number.
    /// </summary>
    private int _requestCount;

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending accept throw, which is how the loop ends.
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            // Not awaited, so a request held by Gate or Delay does not keep the next one from
            // being accepted.
            _ = Task.Run(() => Handle(context));
        }
    }

    private void Handle(HttpListenerContext context)
    {
        try
        {
            var request = context.Request;
            string body;
            using (var reader = new StreamReader(request.InputStream, Encoding.UTF8)) body = reader.ReadToEnd();
            var key = request.Headers["X-Ingest-Key"];
            Requests.Enqueue((key, request.ContentType, body));
            var number = Interlocked.Increment(ref _requestCount);
            Gate?.Wait(TimeSpan.FromSeconds(30));
            if (Delay > TimeSpan.Zero) Thread.Sleep(Delay);
            if (RedirectTo is { } target)
            {
                context.Response.Headers["Location"] = target.AbsoluteUri;
                Answer(context, 307, "");
                return;
            }
            if (Override?.Invoke(number) is { } forced)
            {
                Answer(context, forced.Status, forced.Body);
                return;
            }
            if (Key is not null && key != Key)
            {
                Answer(context, 401, "{\"error\":\"bad key\"}");
                return;
            }
            using var document = JsonDocument.Parse(body);
            int accepted = 0, duplicates = 0, index = 0;
            var verdicts = new List<string>();
            foreach (var e in document.RootElement.GetProperty("events").EnumerateArray())
            {
                var id = e.GetProperty("eventId").GetString()!;
                var fresh = Stored.TryAdd(id, e.Clone());
                if (fresh) accepted++;
                else
                {
                    duplicates++;
                    Interlocked.Increment(ref _duplicates);
                }
                verdicts.Add(Verdict(index++, id, fresh ? "accepted" : "duplicate"));
            }
            Answer(context, 200, $"{{\"accepted\":{accepted},\"duplicates\":{duplicates},\"rejected\":[],\"verdicts\":[{string.Join(",", verdicts)}]}}");
        }
        catch (Exception)
        {
            try
            {
                context.Response.Abort();
            }
            catch (Exception)
            {
            }
        }
    }

    /// <summary>One entry of the answer's "verdicts", as the collector writes it.</summary>
    public static string Verdict(int index, string eventId, string fate, string? reason = null) =>
        reason is null
            ? $"{{\"index\":{index},\"eventId\":\"{eventId}\",\"fate\":\"{fate}\"}}"
            : $"{{\"index\":{index},\"eventId\":\"{eventId}\",\"fate\":\"{fate}\",\"reason\":{JsonSerializer.Serialize(reason)}}}";

    private void Answer(HttpListenerContext context, int status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = ContentType;
        context.Response.ContentLength64 = bytes.Length;
        context.Response.OutputStream.Write(bytes);
        context.Response.Close();
    }

    public void Dispose()
    {
        _stop.Cancel();
        Gate?.Set();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        catch (HttpListenerException)
        {
            // Closing looks the port up again; another process may hold it by then. The test is over either way.
        }
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
