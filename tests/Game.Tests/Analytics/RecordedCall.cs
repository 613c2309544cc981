namespace Game.Tests.Analytics;

/// <summary>One listener call: the operation, its leading integer, the event name and the bag as (key, type, value) in view order.</summary>
public sealed record RecordedCall(string Operation, int? Argument, string Name, IReadOnlyList<(string Key, string Type, string Value)> Parameters)
{
    /// <summary>The bag as "key:type=value" texts, for exact comparisons.</summary>
    public string[] Table => Parameters.Select(p => $"{p.Key}:{p.Type}={p.Value}").ToArray();
}
