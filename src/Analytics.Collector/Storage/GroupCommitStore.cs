using System.Threading.Channels;
using Analytics.Collector.Ingest;
using Analytics.Collector.Report;

namespace Analytics.Collector.Storage;

/// <summary>Writes the batches of requests that arrive together as one insert into the store beneath.</summary>
/// <remarks>ClickHouse wants few large inserts rather than many small ones, and SQLite pays per transaction.
/// A request is answered only after the insert holding its events has finished, so nothing is acknowledged
/// that is not stored. There is no waiting for company: a lone request is written at once, and whatever
/// queues up meanwhile goes into the next insert.</remarks>
public sealed class GroupCommitStore : IEventStore
{
    private readonly IEventStore _inner;
    private readonly int _maxEvents;
    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;

    /// <summary>Batches writes into the given store, at most <paramref name="maxEvents"/> events per insert.</summary>
    public GroupCommitStore(IEventStore inner, int maxEvents = 20_000)
    {
        _inner = inner;
        _maxEvents = maxEvents;
        _writer = Task.Run(WriteLoopAsync);
    }

    /// <summary>The store beneath.</summary>
    public IEventStore Inner => _inner;

    /// <inheritdoc />
    public Task InitializeAsync(CancellationToken cancellation) => _inner.InitializeAsync(cancellation);

    /// <inheritdoc />
    public async Task<IReadOnlyList<bool>> StoreAsync(IReadOnlyList<CollectedEvent> events, CancellationToken cancellation)
    {
        if (events.Count == 0) return [];
        var pending = new Pending(events, new TaskCompletionSource<bool[]>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(GroupCommitStore));
        // A request that gives up still gets written: its events are in the queue and the client will resend them.
        return await pending.Done.Task.WaitAsync(cancellation);
    }

    /// <inheritdoc />
    public Task<FunnelReport> ReadFunnelAsync(ReportFilter filter, CancellationToken cancellation) => _inner.ReadFunnelAsync(filter, cancellation);

    /// <inheritdoc />
    public Task<long> CountRowsAsync(CancellationToken cancellation) => _inner.CountRowsAsync(cancellation);

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writer;
        await _inner.DisposeAsync();
    }

    private async Task WriteLoopAsync()
    {
        var group = new List<Pending>();
        while (await _queue.Reader.WaitToReadAsync())
        {
            group.Clear();
            var count = 0;
            while (count < _maxEvents && _queue.Reader.TryRead(out var next))
            {
                group.Add(next);
                count += next.Events.Count;
            }
            await WriteGroupAsync(group, count);
        }
    }

    private async Task WriteGroupAsync(List<Pending> group, int count)
    {
        // Two requests may carry the same event (a client resending before its first answer came back);
        // the insert carries it once and the later copy is answered as a duplicate.
        var combined = new List<CollectedEvent>(count);
        var slots = new List<int[]>(group.Count);
        var first = new Dictionary<(string, string), int>(count);
        foreach (var p in group)
        {
            var slot = new int[p.Events.Count];
            for (var i = 0; i < slot.Length; i++)
            {
                var e = p.Events[i];
                if (first.ContainsKey((e.InstallId, e.EventId))) slot[i] = -1;
                else
                {
                    first[(e.InstallId, e.EventId)] = combined.Count;
                    slot[i] = combined.Count;
                    combined.Add(e);
                }
            }
            slots.Add(slot);
        }
        try
        {
            var stored = await _inner.StoreAsync(combined, CancellationToken.None);
            for (var g = 0; g < group.Count; g++)
                group[g].Done.TrySetResult(slots[g].Select(s => s >= 0 && stored[s]).ToArray());
        }
        catch (Exception e)
        {
            foreach (var p in group) p.Done.TrySetException(e);
        }
    }

    private sealed record Pending(IReadOnlyList<CollectedEvent> Events, TaskCompletionSource<bool[]> Done);
}
