using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Analytics.Collector.Tests;

/// <summary>A ClickHouse server of its own: Debian's clickhouse-server on free loopback ports, with its config
/// and data in a temp folder, stopped by its process id.</summary>
public sealed class ClickHouseServer : IDisposable
{
    private readonly string _folder;
    private Process _process;

    private ClickHouseServer(Process process, string folder, int httpPort, int tcpPort)
    {
        _process = process;
        _folder = folder;
        HttpUrl = $"http://127.0.0.1:{httpPort}/";
        TcpPort = tcpPort;
    }

    /// <summary>The server's HTTP interface.</summary>
    public string HttpUrl { get; }

    /// <summary>The server's native port (clickhouse-client, other servers of a cluster).</summary>
    public int TcpPort { get; }

    /// <summary>The server program, or none when the package is not installed.</summary>
    public static string? Program { get; } = new[] { "/usr/sbin/clickhouse-server", "/usr/bin/clickhouse-server" }.FirstOrDefault(File.Exists);

    /// <summary>Why ClickHouse tests cannot run here, or none when they can.</summary>
    public static string? Missing => Program is null
        ? "Debian's clickhouse-server is not installed (./scripts/test.sh installs it); ClickHouse tests skip."
        : null;

    /// <summary>Starts a server and waits until it answers.</summary>
    public static ClickHouseServer Start() => Start(FreePort(), FreePort(), "");

    /// <summary>Starts a server on the given ports with more configuration (a cluster's sections) and waits until it answers.</summary>
    public static ClickHouseServer Start(int http, int tcp, string extraConfig)
    {
        var program = Program ?? throw new InvalidOperationException(Missing);
        var folder = Path.Combine(Path.GetTempPath(), "clickhouse-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "config.xml"), $"""
            <?xml version="1.0"?>
            <yandex>
              <logger><level>warning</level><log>{folder}/log/server.log</log><errorlog>{folder}/log/error.log</errorlog><size>10M</size><count>1</count></logger>
              <http_port>{http}</http_port>
              <tcp_port>{tcp}</tcp_port>
              <listen_host>127.0.0.1</listen_host>
              <path>{folder}/data/</path>
              <tmp_path>{folder}/tmp/</tmp_path>
              <user_files_path>{folder}/user_files/</user_files_path>
              <format_schema_path>{folder}/format_schemas/</format_schema_path>
              <users_config>users.xml</users_config>
              <default_profile>default</default_profile>
              <default_database>default</default_database>
              <mark_cache_size>268435456</mark_cache_size>
              <timezone>UTC</timezone>
            {extraConfig}
            </yandex>
            """);
        File.WriteAllText(Path.Combine(folder, "users.xml"), """
            <?xml version="1.0"?>
            <yandex>
              <profiles><default><max_memory_usage>4000000000</max_memory_usage></default></profiles>
              <users><default><password></password><networks><ip>127.0.0.1</ip></networks><profile>default</profile><quota>default</quota></default></users>
              <quotas><default><interval><duration>3600</duration><queries>0</queries><errors>0</errors><result_rows>0</result_rows><read_rows>0</read_rows><execution_time>0</execution_time></interval></default></quotas>
            </yandex>
            """);
        var server = new ClickHouseServer(Launch(program, folder), folder, http, tcp);
        server.WaitUntilReady();
        return server;
    }

    private static Process Launch(string program, string folder)
    {
        var start = new ProcessStartInfo(program, [$"--config-file={Path.Combine(folder, "config.xml")}"])
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("clickhouse-server did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The CPU time the server process has used so far (its threads' user and system time), for the benchmarks.</summary>
    public double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        // The fields after the program's name, which is in parentheses and may hold spaces: utime and stime are the 12th and 13th.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (double.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + double.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>Kills the server at once (SIGKILL by its process id), as a crash would; its data stays for <see cref="Restart"/>.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(30_000);
        }
    }

    /// <summary>Starts the killed server again on the same data, config and ports, and waits until it answers.</summary>
    public void Restart()
    {
        Kill();
        _process.Dispose();
        _process = Launch(Program!, _folder);
        WaitUntilReady();
    }

    /// <summary>
    /// Polls the ping address for up to 60 seconds and stops early if the process exits.
    /// </summary>
    private void WaitUntilReady()
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            if (_process.HasExited) break;
            try
            {
                // GetResult rethrows the original exception rather than an AggregateException, so
                // the filter below matches. A refused connection or a two-second timeout just
                // means another try after 100 ms.
                if (client.GetStringAsync(HttpUrl + "ping").GetAwaiter().GetResult().StartsWith("Ok", StringComparison.Ordinal)) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            Thread.Sleep(100);
        }
        // The log is read before Dispose, which deletes the folder holding it. Dispose has to
        // happen here because the caller of Start gets only the exception and no object to
        // release.
        var log = Path.Combine(_folder, "log", "error.log");
        var detail = File.Exists(log) ? File.ReadAllText(log) : "";
        Dispose();
        throw new InvalidOperationException($"clickhouse-server did not answer on {HttpUrl}. {detail}");
    }

    /// <summary>A loopback port nobody listens on just now, below the range the system hands out to outgoing
    /// connections, so a server restarted on it (a killed shard) does not find it taken by some client's socket.</summary>
    public static int FreePort()
    {
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            var port = Random.Shared.Next(20_000, 32_000);
            try
            {
                using var listener = new TcpListener(IPAddress.Loopback, port);
                listener.Start();
                return port;
            }
            catch (SocketException)
            {
            }
        }
        throw new InvalidOperationException("No free loopback port between 20000 and 32000.");
    }

    /// <summary>Stops the server by its process id and removes its folder.</summary>
    public void Dispose() => ServerProcess.StopAndRemove(_process, _folder);
}
