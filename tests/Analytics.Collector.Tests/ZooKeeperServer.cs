using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Analytics.Collector.Tests;

/// <summary>A ZooKeeper of its own: Debian's zookeeper package run standalone on a free loopback port, its data in a
/// temp folder, stopped by its process id.</summary>
public sealed class ZooKeeperServer : IDisposable
{
    private const string Jar = "/usr/share/java/zookeeper.jar";

    private readonly Process _process;
    private readonly string _folder;

    private ZooKeeperServer(Process process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        Port = port;
    }

    /// <summary>The client port on 127.0.0.1.</summary>
    public int Port { get; }

    private static string? Java { get; } = new[] { "/usr/bin/java" }.FirstOrDefault(File.Exists);

    /// <summary>Why a ZooKeeper cannot run here, or none when it can.</summary>
    public static string? Missing => Java is null || !File.Exists(Jar)
        ? "Debian's zookeeper is not installed (./scripts/test.sh installs it); the cluster test skips."
        : null;

    /// <summary>Starts a standalone server and waits until it answers "imok".</summary>
    public static ZooKeeperServer Start()
    {
        if (Missing is { } missing) throw new InvalidOperationException(missing);
        var folder = Path.Combine(Path.GetTempPath(), "zookeeper-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        var port = ClickHouseServer.FreePort();
        var config = Path.Combine(folder, "zoo.cfg");
        File.WriteAllText(config, $"""
            tickTime=500
            dataDir={folder}/data
            clientPort={port}
            clientPortAddress=127.0.0.1
            admin.enableServer=false
            4lw.commands.whitelist=ruok
            """);
        var start = new ProcessStartInfo(Java!, ["-Xmx256m", "-cp", Jar, $"-Dzookeeper.log.dir={folder}", "org.apache.zookeeper.server.ZooKeeperServerMain", config])
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("zookeeper did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ZooKeeperServer(process, folder, port);
        server.WaitUntilReady();
        return server;
    }

    private void WaitUntilReady()
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !_process.HasExited)
        {
            // "imok" comes before the server takes sessions; ClickHouse's first connect must not be refused.
            if (Ask("ruok") == "imok" && OpensSession()) return;
            Thread.Sleep(100);
        }
        Dispose();
        throw new InvalidOperationException($"zookeeper did not answer on 127.0.0.1:{Port}.");
    }

    private string Ask(string word)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect("127.0.0.1", Port);
            using var stream = client.GetStream();
            stream.Write(Encoding.ASCII.GetBytes(word));
            stream.ReadTimeout = 2000;
            var buffer = new byte[16];
            var read = stream.Read(buffer);
            return Encoding.ASCII.GetString(buffer, 0, read);
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            return "";
        }
    }

    /// <summary>Whether a client's connect request gets a session (the handshake every ClickHouse server makes).</summary>
    private bool OpensSession()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect("127.0.0.1", Port);
            using var stream = client.GetStream();
            stream.ReadTimeout = 2000;
            // Length, then protocol version, last zxid seen, session timeout (ms), session id, a 16-byte password.
            var request = new byte[4 + 44];
            BinaryPrimitives.WriteInt32BigEndian(request, 44);
            BinaryPrimitives.WriteInt32BigEndian(request.AsSpan(16), 2000);
            BinaryPrimitives.WriteInt32BigEndian(request.AsSpan(28), 16);
            stream.Write(request);
            var answer = new byte[4 + 36];
            var read = 0;
            while (read < answer.Length)
            {
                var n = stream.Read(answer, read, answer.Length - read);
                if (n == 0) return false;
                read += n;
            }
            return BinaryPrimitives.ReadInt64BigEndian(answer.AsSpan(12)) != 0;
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            return false;
        }
    }

    /// <summary>Stops the server by its process id and removes its folder.</summary>
    public void Dispose() => ServerProcess.StopAndRemove(_process, _folder);
}
