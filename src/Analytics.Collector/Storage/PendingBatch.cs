using Analytics.Collector.Ingest;

namespace Analytics.Collector.Storage;

/// <summary>A request's batch waiting in the group commit: its verdicts fill in as the writers holding its rows finish.</summary>
internal sealed class PendingBatch(EventBatch events)
{
    public readonly EventBatch Events = events;
    public readonly bool[] Stored = new bool[events.Count];
    public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The writers still holding rows of it.</summary>
    public int Remaining;
}
