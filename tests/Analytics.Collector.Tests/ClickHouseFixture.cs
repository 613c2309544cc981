namespace Analytics.Collector.Tests;

/// <summary>One ClickHouse server for every ClickHouse test class; each test takes a database of its own.</summary>
public sealed class ClickHouseFixture : IDisposable
{
    private readonly Lazy<ClickHouseServer> _server = new(ClickHouseServer.Start);

    public ClickHouseServer Server => _server.Value;

    /// <summary>Collector settings for the ClickHouse store in a fresh database.</summary>
    public string[] CollectorSettings() =>
    [
        "--Collector:Store=ClickHouse",
        $"--Collector:ClickHouse:Url={Server.HttpUrl}",
        $"--Collector:ClickHouse:Database=test_{Guid.NewGuid():N}",
    ];

    public void Dispose()
    {
        if (_server.IsValueCreated) _server.Value.Dispose();
    }
}
