namespace Analytics.Collector.Storage;

/// <summary>ClickHouse answered a request with an error.</summary>
public sealed class ClickHouseException(string message) : Exception(message);
