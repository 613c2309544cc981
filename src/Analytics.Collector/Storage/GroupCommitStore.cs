using System.Threading.Channels;
using Analytics.Collector.Ingest;
using Analytics.Collector.Report;

namespace Analytics.Collector.Storage;

/// <summary>Writes the batches of requests that arrive together as one insert into the store beneath.</summary>
/// <remarks>ClickHouse wants few large inserts rather than many small ones, and SQLite pays per transaction.
/// A request is answered only after the insert holding its events has finished, so nothing is acknowledged
/// that is not stored. There is no waiting for company: a lone request is written at once, and whatever
/// queues up while an insert runs goes into the next one, so the wait is bounded by one insert. Several writers
/// may run side by side; each install belongs to one of them, so two copies of an event never race each other
/// into the store. Each writer copies its rows into a batch of its own, reused insert after insert.</remarks>
public sealed class GroupCommitStore : IEventStore
{
    private readonly IEventStore _inner;
    private readonly StoreHealth? _health;
    private readonly int _maxEvents;
    private readonly Channel<Pending>[] _queues;
    private readonly Task[] _writers;

    /// <summary>Batches writes into the given store with the given number of writers, at most about <paramref name="maxEvents"/> events per insert;
    /// each insert's outcome goes to <paramref name="health"/> when given.</summary>
    public GroupCommitStore(IEventStore inner, int writers = 1, int maxEvents = 20_000, StoreHealth? health = null)
    {
        _inner = inner;
        _health = health;
        _maxEvents = maxEvents;
        _queues = Enumerable.Range(0, Math.Max(1, writers))
            .Select(_ => Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true })).ToArray();
        _writers = _queues.Select((q, w) => Task.Run(() => WriteLoopAsync(w, q.Reader))).ToArray();
    }

    /// <summary>The store beneath.</summary>
    public IEventStore Inner => _inner;

    /// <inheritdoc />
    public Task InitializeAsync(CancellationToken cancellation) => _inner.InitializeAsync(cancellation);

    /// <inheritdoc />
    public async Task<bool[]> StoreAsync(EventBatch events, CancellationToken cancellation)
    {
        if (events.Count == 0) return [];
        var pending = new Pending(events);
        var involved = 0;
        Span<bool> uses = stackalloc bool[_queues.Length];
        foreach (ref readonly var row in events.Rows)
        {
            var w = WriterOf(row.InstallId);
            if (!uses[w]) (uses[w], involved) = (true, involved + 1);
        }
        pending.Remaining = involved;
        for (var w = 0; w < _queues.Length; w++)
            if (uses[w] && !_queues[w].Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(GroupCommitStore));
        // A request that gives up still gets written: its events are in the queue and the client will resend them.
        await pending.Done.Task.WaitAsync(cancellation);
        return pending.Stored;
    }

    private int WriterOf(Guid installId) => _queues.Length == 1 ? 0 : (int)((uint)installId.GetHashCode() % (uint)_queues.Length);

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

    private async Task WriteLoopAsync(int writer, ChannelReader<Pending> queue)
    {
        var combined = new EventBatch();
        var group = new List<Pending>();
        var origins = new List<(Pending Request, int Row)>();
        while (await queue.WaitToReadAsync())
        {
            group.Clear();
            origins.Clear();
            combined.Clear();
            while (combined.Count < _maxEvents && queue.TryRead(out var next))
            {
                group.Add(next);
                var shift = combined.AppendText(next.Events);
                var rows = next.Events.Rows;
                for (var i = 0; i < rows.Length; i++)
                {
                    if (WriterOf(rows[i].InstallId) != writer) continue;
                    combined.Add(rows[i].Shifted(shift));
                    origins.Add((next, i));
                }
            }
            try
            {
                var stored = await _inner.StoreAsync(combined, CancellationToken.None);
                _health?.Wrote();
                for (var k = 0; k < origins.Count; k++) origins[k].Request.Stored[origins[k].Row] = stored[k];
                foreach (var p in group)
                    if (Interlocked.Decrement(ref p.Remaining) == 0) p.Done.TrySetResult();
            }
            catch (Exception e)
            {
                _health?.Failed(e.Message);
                foreach (var p in group) p.Done.TrySetException(e);
            }
        }
        combined.Text.Dispose();
    }

    private sealed class Pending(EventBatch events)
    {
        public readonly EventBatch Events = events;
        public readonly bool[] Stored = new bool[events.Count];
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int Remaining;
    }
}
