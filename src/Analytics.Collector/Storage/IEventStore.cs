using Analytics.Collector.Ingest;
using Analytics.Collector.Report;

namespace Analytics.Collector.Storage;

/// <summary>Where collected events are kept and the funnel is read from.</summary>
public interface IEventStore : IAsyncDisposable
{
    /// <summary>Creates the tables when they are missing; called once before use.</summary>
    Task InitializeAsync(CancellationToken cancellation);

    /// <summary>Stores the batch's events and returns once they are durable; for each, true when it was new and false when
    /// the same install and event id was already stored (or came earlier in the batch).</summary>
    Task<bool[]> StoreAsync(EventBatch events, CancellationToken cancellation);

    /// <summary>The funnel of the events the filter selects.</summary>
    Task<FunnelReport> ReadFunnelAsync(ReportFilter filter, CancellationToken cancellation);

    /// <summary>The funnels of several filters (a version beside another), in their order; a store may read them together.</summary>
    async Task<IReadOnlyList<FunnelReport>> ReadFunnelsAsync(IReadOnlyList<ReportFilter> filters, CancellationToken cancellation) =>
        await Task.WhenAll(filters.Select(f => ReadFunnelAsync(f, cancellation)));

    /// <summary>How many event rows the store holds (each stored event once, duplicates never).</summary>
    Task<long> CountRowsAsync(CancellationToken cancellation);
}
