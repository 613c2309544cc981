using System.Threading.Channels;
using Analytics.Collector.Ingest;

namespace Analytics.Collector.Storage;

/// <summary>One writer of a store that looks up stored ids before it inserts, as a pipeline: requests are looked up as they come,
/// one look-up after the other, while the insert before them runs; the next insert takes every group looked up meanwhile.</summary>
/// <remarks>So a request waits for its own look-up and the insert running when that ends, and the look-ups cost no round trip
/// of their own, while inserts stay as large as what came during the last one. A look-up cannot see the rows of an insert that
/// had not finished when it began: each insert keeps its ids until every group looked up before its end has been inserted, and
/// a copy of one of them counts as stored when that insert succeeded, and is looked up again when it failed (it may have landed
/// all the same). So every event is stored once, and no answer calls an event a duplicate that is not durable.</remarks>
internal sealed class LookAheadWriter(ILookAheadStore store, int writer, Func<Guid, int> writerOf, int maxEvents, StoreHealth? health)
{
    private readonly List<Group> _ready = [];
    private readonly List<Insert> _recent = [];
    private readonly Stack<Group> _spareGroups = new();
    private readonly Stack<HashSet<(Guid, Guid)>> _spareKeys = new();
    private readonly Stack<List<(PendingBatch Request, int Row)>> _spareOrigins = new();
    private readonly List<Task> _waits = [];
    private Insert? _running;
    private Group? _retry;
    private long _started;

    public async Task RunAsync(ChannelReader<PendingBatch> queue)
    {
        Group? looking = null;
        Task<HashSet<(Guid, Guid)>>? lookUp = null;
        Task<bool>? arrival = null;
        var open = true;
        while (true)
        {
            if (lookUp is null && ReadyEvents() < maxEvents)
            {
                looking = _retry ?? (open && queue.TryPeek(out _) ? Take(queue) : null);
                _retry = null;
                if (looking is not null)
                {
                    // The running insert and every later one may be missing from what this look-up sees.
                    looking.FirstUnsure = _running?.Seq ?? _started;
                    lookUp = Started(() => store.LookUpStoredAsync(looking.Installs, CancellationToken.None));
                }
            }
            if (_running is null && _ready.Count > 0) StartInsert();
            if (lookUp is null && _running is null && _ready.Count == 0 && _retry is null)
            {
                if (!open) break;
            }
            else if (lookUp is null && _running is null) continue;

            _waits.Clear();
            if (lookUp is not null) _waits.Add(lookUp);
            if (_running is not null) _waits.Add(_running.Task);
            if (open && lookUp is null && _retry is null && ReadyEvents() < maxEvents)
            {
                arrival ??= queue.WaitToReadAsync().AsTask();
                _waits.Add(arrival);
            }
            await Task.WhenAny(_waits);

            if (arrival is { IsCompleted: true })
            {
                open = arrival.Result;
                arrival = null;
            }
            if (lookUp is { IsCompleted: true })
            {
                try
                {
                    looking!.Known = await lookUp;
                    _ready.Add(looking);
                }
                catch (Exception e)
                {
                    Fail(looking!.Requests, e);
                    Recycle(looking!);
                }
                (looking, lookUp) = (null, null);
            }
            if (_running is { Task.IsCompleted: true })
            {
                Finish(_running);
                _running = null;
            }
            Prune(looking);
        }
    }

    /// <summary>The store's task, or a failed one when the call itself threw: the loop must go on either way.</summary>
    private static Task<T> Started<T>(Func<Task<T>> call)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }

    private int ReadyEvents()
    {
        var n = 0;
        foreach (var g in _ready) n += g.Events;
        return n;
    }

    /// <summary>What is queued, up to about the insert's bound, as a group to look up: the requests and this writer's installs.</summary>
    private Group Take(ChannelReader<PendingBatch> queue)
    {
        var group = _spareGroups.TryPop(out var spare) ? spare : new Group();
        while (group.Events < maxEvents && queue.TryRead(out var next))
        {
            group.Requests.Add(next);
            foreach (ref readonly var row in next.Events.Rows)
            {
                if (writerOf(row.InstallId) != writer) continue;
                group.Installs.Add(row.InstallId);
                group.Events++;
            }
        }
        return group;
    }

    /// <summary>Inserts every group looked up so far in one go, or sends them to be looked up again after an insert that failed.</summary>
    private void StartInsert()
    {
        var group = _ready[0];
        for (var i = 1; i < _ready.Count; i++)
        {
            group.Absorb(_ready[i]);
            Recycle(_ready[i]);
        }
        _ready.Clear();

        var batch = EventBatch.Rent();
        var origins = _spareOrigins.TryPop(out var list) ? list : new List<(PendingBatch Request, int Row)>(group.Events);
        foreach (var request in group.Requests)
        {
            var shift = batch.AppendText(request.Events);
            var rows = request.Events.Rows;
            for (var i = 0; i < rows.Length; i++)
            {
                if (writerOf(rows[i].InstallId) != writer) continue;
                batch.Add(rows[i].Shifted(shift));
                origins.Add((request, i));
            }
        }
        var relook = false;
        foreach (var earlier in _recent)
        {
            if (earlier.Seq < group.FirstUnsure) continue;
            foreach (ref readonly var row in batch.Rows)
            {
                var key = (row.InstallId, row.EventId);
                if (!earlier.Keys.Contains(key)) continue;
                if (earlier.Succeeded) group.Known!.Add(key);
                else relook = true;
            }
        }
        if (relook)
        {
            batch.Dispose();
            origins.Clear();
            _spareOrigins.Push(origins);
            group.Known = null;
            if (_retry is null) _retry = group;
            else
            {
                _retry.Absorb(group);
                Recycle(group);
            }
            return;
        }
        var keys = _spareKeys.TryPop(out var set) ? set : new HashSet<(Guid, Guid)>();
        foreach (ref readonly var row in batch.Rows) keys.Add((row.InstallId, row.EventId));
        _running = new Insert(_started++, batch, origins, group, keys, Started(() => store.InsertAsync(batch, group.Known, CancellationToken.None)));
    }

    private void Finish(Insert insert)
    {
        if (insert.Task.IsCompletedSuccessfully)
        {
            var stored = insert.Task.Result;
            insert.Succeeded = true;
            health?.Wrote();
            for (var k = 0; k < insert.Origins.Count; k++) insert.Origins[k].Request.Stored[insert.Origins[k].Row] = stored[k];
            foreach (var p in insert.Group.Requests)
                if (Interlocked.Decrement(ref p.Remaining) == 0) p.Done.TrySetResult();
        }
        else Fail(insert.Group.Requests, insert.Task.Exception?.InnerException ?? new OperationCanceledException("The insert was cancelled."));
        insert.Batch.Dispose();
        insert.Origins.Clear();
        _spareOrigins.Push(insert.Origins);
        Recycle(insert.Group);
        _recent.Add(insert);
    }

    /// <summary>Forgets the ids of inserts that every group still to be inserted was looked up after.</summary>
    private void Prune(Group? looking)
    {
        var needed = _running?.Seq ?? _started;
        if (looking is not null) needed = Math.Min(needed, looking.FirstUnsure);
        if (_retry is not null) needed = Math.Min(needed, _retry.FirstUnsure);
        foreach (var g in _ready) needed = Math.Min(needed, g.FirstUnsure);
        while (_recent.Count > 0 && _recent[0].Seq < needed)
        {
            var old = _recent[0];
            _recent.RemoveAt(0);
            old.Keys.Clear();
            _spareKeys.Push(old.Keys);
        }
    }

    private void Fail(List<PendingBatch> requests, Exception e)
    {
        health?.Failed(e.Message);
        foreach (var p in requests) p.Done.TrySetException(e);
    }

    private void Recycle(Group group)
    {
        group.Clear();
        _spareGroups.Push(group);
    }

    private sealed class Group
    {
        public readonly List<PendingBatch> Requests = [];
        public readonly HashSet<Guid> Installs = [];
        public HashSet<(Guid, Guid)>? Known;
        public int Events;

        /// <summary>The first insert whose rows this group's look-up may have missed.</summary>
        public long FirstUnsure;

        /// <summary>Takes a later group in with this one (into the same insert, or the same look-up again).</summary>
        public void Absorb(Group later)
        {
            Requests.AddRange(later.Requests);
            Installs.UnionWith(later.Installs);
            if (Known is not null && later.Known is not null) Known.UnionWith(later.Known);
            else Known = null;
            Events += later.Events;
            FirstUnsure = Math.Min(FirstUnsure, later.FirstUnsure);
        }

        public void Clear()
        {
            Requests.Clear();
            Installs.Clear();
            Known = null;
            Events = 0;
        }
    }

    private sealed class Insert(long seq, EventBatch batch, List<(PendingBatch Request, int Row)> origins, Group group, HashSet<(Guid, Guid)> keys, Task<bool[]> task)
    {
        public readonly long Seq = seq;
        public readonly EventBatch Batch = batch;
        public readonly List<(PendingBatch Request, int Row)> Origins = origins;
        public readonly Group Group = group;
        public readonly HashSet<(Guid, Guid)> Keys = keys;
        public readonly Task<bool[]> Task = task;
        public bool Succeeded;
    }
}
