using Analytics.Collector.Ingest;
using Analytics.Collector.Report;
using Analytics.Collector.Storage;

namespace Analytics.Collector.Tests;

/// <summary>The duplicate look-up of a group large enough for an insert of its own runs while the group before it is still being inserted: a copy of an event
/// in that insert is still a duplicate when the insert succeeds, and is stored when it fails.</summary>
public sealed class LookAheadTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_copy_sent_while_the_first_is_being_inserted_is_stored_exactly_once(bool firstInsertSucceeds)
    {
        var inner = new GatedStore();
        await using var store = new GroupCommitStore(inner);
        var events = Enumerable.Range(0, 1_000).Select(i => new CollectedEvent(
            Guid.NewGuid().ToString("D"), Guid.NewGuid().ToString("D"), 1, 1_000 + i, "0.4.0", "Step_Start", "", "{}", 3, null)).ToList();

        var first = store.StoreAsync(events, CancellationToken.None);
        await inner.LookUps.Reader.ReadAsync();
        var firstInsert = await inner.Inserts.Reader.ReadAsync();
        var copy = store.StoreAsync(events, CancellationToken.None);
        // The copy is looked up while the first insert is still open: nothing of it is durable yet.
        Assert.Empty(await inner.LookUps.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.False(first.IsCompleted);

        if (firstInsertSucceeds)
        {
            firstInsert.SetResult();
            Assert.All(await first, Assert.True);
        }
        else
        {
            firstInsert.SetException(new InvalidOperationException("insert lost"));
            await Assert.ThrowsAsync<InvalidOperationException>(() => first);
        }
        (await inner.Inserts.Reader.ReadAsync()).SetResult();
        Assert.All(await copy, stored => Assert.Equal(!firstInsertSucceeds, stored));
        Assert.Equal(events.Count, inner.Durable.Count);
    }

    /// <summary>An in-memory store whose every insert waits until the test lets it finish or fail.</summary>
    private sealed class GatedStore : ILookAheadStore
    {
        public readonly HashSet<(Guid, Guid)> Durable = [];
        public readonly System.Threading.Channels.Channel<TaskCompletionSource> Inserts = System.Threading.Channels.Channel.CreateUnbounded<TaskCompletionSource>();
        public readonly System.Threading.Channels.Channel<HashSet<(Guid, Guid)>> LookUps = System.Threading.Channels.Channel.CreateUnbounded<HashSet<(Guid, Guid)>>();

        public bool LooksUpDuplicates => true;

        public Task<HashSet<(Guid, Guid)>> LookUpStoredAsync(EventBatch events, CancellationToken cancellation)
        {
            var known = new HashSet<(Guid, Guid)>();
            lock (Durable)
                foreach (ref readonly var row in events.Rows)
                    if (Durable.Contains((row.InstallId, row.EventId))) known.Add((row.InstallId, row.EventId));
            LookUps.Writer.TryWrite([.. known]);
            return Task.FromResult(known);
        }

        public async Task<bool[]> InsertAsync(EventBatch events, HashSet<(Guid, Guid)>? known, CancellationToken cancellation)
        {
            var stored = new bool[events.Count];
            var keys = new List<(Guid, Guid)>();
            var seen = new HashSet<(Guid, Guid)>();
            for (var i = 0; i < events.Count; i++)
            {
                var key = (events.Rows[i].InstallId, events.Rows[i].EventId);
                if (!seen.Add(key) || known?.Contains(key) == true) continue;
                stored[i] = true;
                keys.Add(key);
            }
            var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Inserts.Writer.TryWrite(gate);
            await gate.Task;
            lock (Durable)
                foreach (var key in keys) Durable.Add(key);
            return stored;
        }

        public Task InitializeAsync(CancellationToken cancellation) => Task.CompletedTask;
        public Task<bool[]> StoreAsync(EventBatch events, CancellationToken cancellation) => throw new NotSupportedException();
        public Task<FunnelReport> ReadFunnelAsync(ReportFilter filter, CancellationToken cancellation) => throw new NotSupportedException();
        public Task<long> CountRowsAsync(CancellationToken cancellation) => Task.FromResult((long)Durable.Count);
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
