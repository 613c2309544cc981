namespace Analytics.Collector.Tests;

/// <summary>The tests that share the ClickHouse server.</summary>
[CollectionDefinition(Name)]
public sealed class ClickHouseCollection : ICollectionFixture<ClickHouseFixture>
{
    public const string Name = "ClickHouse";
}
