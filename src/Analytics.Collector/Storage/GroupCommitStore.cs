using System.Threading.Channels;
using Analytics.Collector.Ingest;
using Analytics.Collector.Report;

namespace Analytics.Collector.Storage;

/// <summary>Writes the batches of requests that arrive together as one insert into the store beneath.</summary>
/// <remarks>ClickHouse wants few large inserts rather than many small ones, and SQLite pays per transaction.
/// A request is answered only after the insert holding its events has finished, so nothing is acknowledged
/// that is not stored. There is no waiting for company: a lone request is written at once, and whatever
/// queues up meanwhile goes into the next insert. Several writers may run side by side; each install
/// belongs to one of them, so two copies of an event never race each other into the store.</remarks>
public sealed class GroupCommitStore : IEventStore
{
    private readonly IEventStore _inner;
    private readonly int _maxEvents;
    private readonly Channel<Pending>[] _queues;
    private readonly Task[] _writers;

    /// <summary>Batches writes into the given store with the given number of writers, at most <paramref name="maxEvents"/> events per insert.</summary>
    public GroupCommitStore(IEventStore inner, int writers = 1, int maxEvents = 10_000)
    {
        _inner = inner;
        _maxEvents = maxEvents;
        _queues = Enumerable.Range(0, Math.Max(1, writers))
            .Select(_ => Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true })).ToArray();
        _writers = _queues.Select(q => Task.Run(() => WriteLoopAsync(q.Reader))).ToArray();
    }

    /// <summary>The store beneath.</summary>
    public IEventStore Inner => _inner;

    /// <inheritdoc />
    public Task InitializeAsync(CancellationToken cancellation) => _inner.InitializeAsync(cancellation);

    /// <inheritdoc />
    public async Task<IReadOnlyList<bool>> StoreAsync(IReadOnlyList<CollectedEvent> events, CancellationToken cancellation)
    {
        if (events.Count == 0) return [];
        if (_queues.Length == 1) return await EnqueueAsync(0, events, cancellation);
        var parts = Enumerable.Range(0, events.Count).GroupBy(i => WriterOf(events[i].InstallId)).ToList();
        var results = await Task.WhenAll(parts.Select(p => EnqueueAsync(p.Key, p.Select(i => events[i]).ToList(), cancellation)));
        var stored = new bool[events.Count];
        for (var p = 0; p < parts.Count; p++)
        {
            var k = 0;
            foreach (var i in parts[p]) stored[i] = results[p][k++];
        }
        return stored;
    }

    private async Task<bool[]> EnqueueAsync(int writer, IReadOnlyList<CollectedEvent> events, CancellationToken cancellation)
    {
        var pending = new Pending(events, new TaskCompletionSource<bool[]>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queues[writer].Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(GroupCommitStore));
        // A request that gives up still gets written: its events are in the queue and the client will resend them.
        return await pending.Done.Task.WaitAsync(cancellation);
    }

    private int WriterOf(string installId) => (int)((uint)StringComparer.Ordinal.GetHashCode(installId) % (uint)_queues.Length);

    /// <inheritdoc />
    public Task<FunnelReport> ReadFunnelAsync(ReportFilter filter, CancellationToken cancellation) => _inner.ReadFunnelAsync(filter, cancellation);

    /// <inheritdoc />
    public Task<long> CountRowsAsync(CancellationToken cancellation) => _inner.CountRowsAsync(cancellation);

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        foreach (var q in _queues) q.Writer.TryComplete();
        await Task.WhenAll(_writers);
        await _inner.DisposeAsync();
    }

    private async Task WriteLoopAsync(ChannelReader<Pending> queue)
    {
        var group = new List<Pending>();
        while (await queue.WaitToReadAsync())
        {
            group.Clear();
            var count = 0;
            while (count < _maxEvents && queue.TryRead(out var next))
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
