using System.Diagnostics.CodeAnalysis;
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
/// into the store. Each writer copies its rows into a batch of its own, reused insert after insert. A store that looks up
/// stored ids first gets a <see cref="LookAheadWriter"/> instead, which looks requests up while the insert before them runs.</remarks>
public sealed class GroupCommitStore : IEventStore
{
    private readonly IEventStore _inner;
    private readonly StoreHealth? _health;
    private readonly int _maxEvents;
    private readonly Channel<PendingBatch>[] _queues;
    private readonly Task[] _writers;

    /// <summary>Batches writes into the given store with the given number of writers, at most about <paramref name="maxEvents"/> events per insert;
    /// each insert's outcome goes to <paramref name="health"/> when given.</summary>
    public GroupCommitStore(IEventStore inner, int writers = 1, int maxEvents = 20_000, StoreHealth? health = null)
    {
        _inner = inner;
        _health = health;
        _maxEvents = maxEvents;
        _queues = Enumerable.Range(0, Math.Max(1, writers))
            .Select(_ => Channel.CreateUnbounded<PendingBatch>(new UnboundedChannelOptions { SingleReader = true })).ToArray();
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
        var pending = new PendingBatch(events);
        var involved = 0;
        Span<bool> uses = stackalloc bool[_queues.Length];
        foreach (ref readonly var row in events.Rows)
        {
            var w = WriterOf(row.InstallId);
            if (!uses[w]) (uses[w], involved) = (true, involved + 1);
        }
        pending.Remaining = involved;
        for (var w = 0; w < _queues.Length; w++)
            ObjectDisposedException.ThrowIf(uses[w] && !_queues[w].Writer.TryWrite(pending), this);
        // A request that gives up still gets written: its events are in the queue and the client will resend them.
        await pending.Done.Task.WaitAsync(cancellation);
        return pending.Stored;
    }

    private int WriterOf(Guid installId) => _queues.Length == 1 ? 0 : (int)((uint)installId.GetHashCode() % (uint)_queues.Length);

    /// <inheritdoc />
    public Task<FunnelReport> ReadFunnelAsync(ReportFilter filter, CancellationToken cancellation) => _inner.ReadFunnelAsync(filter, cancellation);

    /// <inheritdoc />
    public Task<IReadOnlyList<FunnelReport>> ReadFunnelsAsync(IReadOnlyList<ReportFilter> filters, CancellationToken cancellation) => _inner.ReadFunnelsAsync(filters, cancellation);

    /// <inheritdoc />
    public Task<long> CountRowsAsync(CancellationToken cancellation) => _inner.CountRowsAsync(cancellation);

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        foreach (var q in _queues) q.Writer.TryComplete();
        await Task.WhenAll(_writers);
        await _inner.DisposeAsync();
    }

    private async Task WriteLoopAsync(int writer, ChannelReader<PendingBatch> queue)
    {
        if (_inner is ILookAheadStore { LooksUpDuplicates: true } ahead)
        {
            await new LookAheadWriter(ahead, writer, WriterOf, _maxEvents, _health).RunAsync(queue);
            return;
        }
        var group = new Group();
        while (await queue.WaitToReadAsync())
        {
            Fill(group, writer, queue);
            try
            {
                Finish(group, await _inner.StoreAsync(group.Combined, CancellationToken.None));
            }
            catch (Exception e)
            {
                Fail(group, e);
            }
        }
        group.Combined.Text.Dispose();
    }

    /// <summary>Takes what is queued, up to about the insert's bound, into the group: the rows of this writer's installs.</summary>
    private void Fill(Group group, int writer, ChannelReader<PendingBatch> queue)
    {
        group.Requests.Clear();
        group.Origins.Clear();
        group.Combined.Clear();
        while (group.Combined.Count < _maxEvents && queue.TryRead(out var next))
        {
            group.Requests.Add(next);
            var shift = group.Combined.AppendText(next.Events);
            var rows = next.Events.Rows;
            for (var i = 0; i < rows.Length; i++)
            {
                if (WriterOf(rows[i].InstallId) != writer) continue;
                group.Combined.Add(rows[i].Shifted(shift));
                group.Origins.Add((next, i));
            }
        }
    }

    private void Finish(Group group, bool[] stored)
    {
        _health?.Wrote();
        for (var k = 0; k < group.Origins.Count; k++) group.Origins[k].Request.Stored[group.Origins[k].Row] = stored[k];
        foreach (var p in group.Requests)
            if (Interlocked.Decrement(ref p.Remaining) == 0) p.Done.TrySetResult();
    }

    private void Fail(Group group, Exception e)
    {
        _health?.Failed(e.Message);
        foreach (var p in group.Requests) p.Done.TrySetException(e);
    }

    [SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The writer loop that owns a group disposes its batch's text when the loop ends.")]
    private sealed class Group
    {
        public readonly EventBatch Combined = new();
        public readonly List<PendingBatch> Requests = [];
        public readonly List<(PendingBatch Request, int Row)> Origins = [];
    }
}
