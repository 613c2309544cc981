namespace Analytics.Collector.Ingest;

/// <summary>What became of one event of a batch; the client settles its outbox by it.</summary>
public enum EventFate
{
    /// <summary>Newly stored.</summary>
    Accepted,

    /// <summary>Already stored (a resent batch, or twice in this one).</summary>
    Duplicate,

    /// <summary>Refused for good; resending it changes nothing.</summary>
    Rejected,
}
