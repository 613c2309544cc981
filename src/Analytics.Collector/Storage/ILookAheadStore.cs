using Analytics.Collector.Ingest;

namespace Analytics.Collector.Storage;

/// <summary>A store whose duplicate look-up can run apart from its insert, so the look-up of one group can overlap the insert of the one before.</summary>
public interface ILookAheadStore : IEventStore
{
    /// <summary>Whether inserts look up stored ids at all; without it there is nothing to overlap.</summary>
    bool LooksUpDuplicates { get; }

    /// <summary>The install and event ids stored for the given installs (durable in the store already).</summary>
    Task<HashSet<(Guid, Guid)>> LookUpStoredAsync(IReadOnlyCollection<Guid> installs, CancellationToken cancellation);

    /// <summary>Inserts the batch's events except those in <paramref name="known"/> and earlier copies in the batch; the verdicts as in <see cref="IEventStore.StoreAsync"/>.</summary>
    Task<bool[]> InsertAsync(EventBatch events, HashSet<(Guid, Guid)>? known, CancellationToken cancellation);
}
