using System.Globalization;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Analytics.Collector.Tests;

/// <summary>
/// A fault proxy on a real loopback socket in front of the real collector: each request takes the next
/// fault of its list (an HTML page, a lying answer, a redirect, a huge body, a 503, a slow drip, a reset);
/// once the list is used up, requests go through to the collector and its answers come back.
/// </summary>
public sealed class FaultProxy : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentQueue<Fault> _faults;
    private readonly HttpClient _upstream;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private long _hugeBytesWritten;

    public FaultProxy(Uri collector, IEnumerable<Fault> faults)
    {
        _faults = new ConcurrentQueue<Fault>(faults);
        _upstream = new HttpClient { BaseAddress = collector };
        _listener.Start();
        Url = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}");
        _loop = Task.Run(AcceptLoopAsync);
    }

    public enum Fault
    {
        /// <summary>200 with a captive portal's page.</summary>
        HtmlPage,
        /// <summary>200 with counts that claim the whole batch and no verdicts.</summary>
        LyingCounts,
        /// <summary>200 with {"accepted":0}.</summary>
        LyingZero,
        /// <summary>307 to the trap's address.</summary>
        Redirect307,
        /// <summary>308 to the trap's address.</summary>
        Redirect308,
        /// <summary>200 announcing 200 MB, then as much of it as the client takes.</summary>
        HugeWithLength,
        /// <summary>200 streaming an endless chunked body that starts like an answer.</summary>
        HugeChunked,
        /// <summary>503 with Retry-After.</summary>
        Unavailable,
        /// <summary>200 whose body comes a byte at a time, slower than the client waits.</summary>
        DripBody,
        /// <summary>The status line itself a byte at a time.</summary>
        DripHead,
        /// <summary>The connection reset once the request is read.</summary>
        Reset,
        /// <summary>The connection reset as soon as it opens.</summary>
        ResetAtOnce,
        /// <summary>Passed to the collector (which stores the events), then reset halfway through its answer.</summary>
        PassThenReset,
    }

    public Uri Url { get; }

    /// <summary>Where redirects point; a trap that records whatever reaches it.</summary>
    public Trap Redirected { get; } = new();

    /// <summary>Faults not yet used.</summary>
    public int FaultsLeft => _faults.Count;

    /// <summary>Requests passed through to the collector, with the collector's answers.</summary>
    public ConcurrentQueue<(int Status, JsonNode? Answer)> Passed { get; } = new();

    /// <summary>Requests seen, by the fault they got (null: passed through).</summary>
    public ConcurrentQueue<Fault?> Seen { get; } = new();

    /// <summary>When each request came and what it got, for the test's output.</summary>
    public ConcurrentQueue<string> Timeline { get; } = new();

    /// <summary>Bytes of the huge bodies the client let through its socket before it hung up.</summary>
    public long HugeBytesWritten => Interlocked.Read(ref _hugeBytesWritten);

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            _ = Task.Run(() => HandleAsync(socket));
        }
    }

    private async Task HandleAsync(Socket socket)
    {
        using var owned = socket;
        try
        {
            _faults.TryPeek(out var peeked);
            if (peeked == Fault.ResetAtOnce && _faults.TryDequeue(out _))
            {
                Seen.Enqueue(Fault.ResetAtOnce);
                Reset(socket);
                return;
            }
            await using var stream = new NetworkStream(socket, ownsSocket: false);
            var request = await ReadRequestAsync(stream);
            if (request is null) return;
            Fault? fault = _faults.TryDequeue(out var f) ? f : null;
            Seen.Enqueue(fault);
            Timeline.Enqueue($"{DateTime.UtcNow:ss.fff} {fault?.ToString() ?? "passed"}");
            switch (fault)
            {
                case null:
                    await WriteAsync(stream, await ForwardAsync(request.Value));
                    break;
                case Fault.HtmlPage:
                    await WriteAsync(stream, Response(200, "text/html; charset=utf-8", "<!doctype html><html><body><h1>Welcome to Airport Wi-Fi</h1><form method=post action=/accept><button>Accept and connect</button></form></body></html>"));
                    break;
                case Fault.LyingCounts:
                    await WriteAsync(stream, Response(200, "application/json", "{\"accepted\":10,\"duplicates\":0,\"rejected\":[]}"));
                    break;
                case Fault.LyingZero:
                    await WriteAsync(stream, Response(200, "application/json", "{\"accepted\":0}"));
                    break;
                case Fault.Redirect307:
                case Fault.Redirect308:
                    var status = fault == Fault.Redirect307 ? "307 Temporary Redirect" : "308 Permanent Redirect";
                    await WriteAsync(stream, Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nLocation: {Redirected.Url}v1/events\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                    break;
                case Fault.HugeWithLength:
                    await StreamHugeAsync(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 209715200\r\nConnection: close\r\n\r\n{\"verdicts\":[", chunked: false);
                    break;
                case Fault.HugeChunked:
                    await StreamHugeAsync(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n", chunked: true);
                    break;
                case Fault.Unavailable:
                    await WriteAsync(stream, Response(503, "application/json", "{\"error\":\"the event store is unavailable; retry later\"}", "Retry-After: 1\r\n"));
                    break;
                case Fault.DripBody:
                    await DripAsync(stream, Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 4000\r\nConnection: close\r\n\r\n"), Encoding.ASCII.GetBytes("{\"verdicts\":[" + new string(' ', 3986) + "]}"));
                    break;
                case Fault.DripHead:
                    await DripAsync(stream, [], Response(200, "application/json", "{\"verdicts\":[]}"));
                    break;
                case Fault.Reset:
                    Reset(socket);
                    break;
                case Fault.PassThenReset:
                    var whole = await ForwardAsync(request.Value);
                    await stream.WriteAsync(whole.AsMemory(0, whole.Length - 20));
                    await stream.FlushAsync();
                    Reset(socket);
                    break;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The client hung up: that is what several faults are for.
        }
    }

    private async Task<byte[]> ForwardAsync((string Head, byte[] Body) request)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, "/v1/events") { Content = new ByteArrayContent(request.Body) };
        message.Content.Headers.ContentType = new("application/json");
        foreach (var line in request.Head.Split("\r\n").Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Equals("X-Ingest-Key", StringComparison.OrdinalIgnoreCase))
                message.Headers.Add("X-Ingest-Key", line[(colon + 1)..].Trim());
        }
        using var answer = await _upstream.SendAsync(message, _stop.Token);
        var text = await answer.Content.ReadAsStringAsync(_stop.Token);
        Passed.Enqueue(((int)answer.StatusCode, answer.IsSuccessStatusCode ? JsonNode.Parse(text) : null));
        return Response((int)answer.StatusCode, "application/json", text);
    }

    private async Task StreamHugeAsync(NetworkStream stream, string head, bool chunked)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
        var piece = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
        var chunkHead = Encoding.ASCII.GetBytes($"{piece.Length:X}\r\n");
        var chunkEnd = "\r\n"u8.ToArray();
        if (chunked)
        {
            var start = Encoding.ASCII.GetBytes("{\"verdicts\":[");
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"{start.Length:X}\r\n"), _stop.Token);
            await stream.WriteAsync(start, _stop.Token);
            await stream.WriteAsync(chunkEnd, _stop.Token);
        }
        // Up to 200 MB, as long as the client keeps reading.
        for (var sent = 0L; sent < 200L * 1024 * 1024; sent += piece.Length)
        {
            if (chunked) await stream.WriteAsync(chunkHead, _stop.Token);
            await stream.WriteAsync(piece, _stop.Token);
            if (chunked) await stream.WriteAsync(chunkEnd, _stop.Token);
            Interlocked.Add(ref _hugeBytesWritten, piece.Length);
        }
    }

    private async Task DripAsync(NetworkStream stream, byte[] atOnce, byte[] dripped)
    {
        await stream.WriteAsync(atOnce, _stop.Token);
        foreach (var b in dripped)
        {
            await stream.WriteAsync(new[] { b }, _stop.Token);
            await stream.FlushAsync(_stop.Token);
            await Task.Delay(100, _stop.Token);
        }
    }

    private static void Reset(Socket socket)
    {
        socket.LingerState = new LingerOption(true, 0);
        socket.Close();
    }

    private async Task WriteAsync(NetworkStream stream, byte[] response)
    {
        await stream.WriteAsync(response, _stop.Token);
        await stream.FlushAsync(_stop.Token);
    }

    private static byte[] Response(int status, string type, string body, string extraHeaders = "")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Status")}\r\nContent-Type: {type}\r\nContent-Length: {bytes.Length}\r\n{extraHeaders}Connection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }

    /// <summary>A request's head and body; null when the client hung up first.</summary>
    private async Task<(string Head, byte[] Body)?> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (buffer.Count < 64 * 1024)
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) return null;
            buffer.Add(one[0]);
            if (buffer.Count >= 4 && buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n') break;
        }
        var head = Encoding.ASCII.GetString(buffer.ToArray());
        var length = head.Split("\r\n").Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(p => int.Parse(p[1].Trim(), CultureInfo.InvariantCulture)).FirstOrDefault();
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, _stop.Token);
        return (head, body);
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try { await _loop; } catch (OperationCanceledException) { }
        _upstream.Dispose();
        Redirected.Dispose();
    }

    /// <summary>A listener that only records what reaches it: any connection, and every byte sent over it.</summary>
    public sealed class Trap : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();

        public Trap()
        {
            _listener.Start();
            Url = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    try
                    {
                        using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                        Interlocked.Increment(ref _connections);
                        var bytes = new byte[64 * 1024];
                        var read = await client.GetStream().ReadAsync(bytes, _stop.Token);
                        lock (Received) Received.Append(Encoding.ASCII.GetString(bytes, 0, read));
                    }
                    catch (Exception) when (_stop.IsCancellationRequested)
                    {
                        return;
                    }
                    catch (IOException)
                    {
                    }
                }
            });
        }

        private int _connections;

        public Uri Url { get; }

        public int Connections => Volatile.Read(ref _connections);

        public StringBuilder Received { get; } = new();

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
