using Analytics.Collector.Ingest;
using Analytics.Collector.Report;
using Analytics.Collector.Storage;

namespace Analytics.Collector.Tests;

/// <summary>Requests are looked up for stored ids while the insert before them is still running, whatever their size: a copy of an
/// event in that insert is still a duplicate when the insert succeeds, and is stored once when it fails (landed or not); and what
/// is looked up during one insert goes into the next one together.</summary>
public sealed class LookAheadTests
{
    public enum Outcome { Succeeds, Fails, LandsButFails }

    [Theory]
    [InlineData(10, Outcome.Succeeds)]
    [InlineData(10, Outcome.Fails)]
    [InlineData(10, Outcome.LandsButFails)]
    [InlineData(1_000, Outcome.Succeeds)]
    [InlineData(1_000, Outcome.Fails)]
    [InlineData(1_000, Outcome.LandsButFails)]
    public async Task A_copy_sent_while_the_first_is_being_inserted_is_stored_exactly_once(int size, Outcome first)
    {
        var inner = new GatedStore();
        await using var store = new GroupCommitStore(inner);
        var events = Events(size);

        var original = store.StoreAsync(events, CancellationToken.None);
        await inner.LookUps.Reader.ReadAsync();
        var firstInsert = await inner.Inserts.Reader.ReadAsync();
        var copy = store.StoreAsync(events, CancellationToken.None);
        // The copy is looked up while the first insert is still open: nothing of it is durable yet.
        Assert.Empty((await inner.LookUps.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30))).Known);
        Assert.False(original.IsCompleted);

        firstInsert.Finish(first);
        if (first == Outcome.Succeeds) Assert.All(await original, Assert.True);
        else await Assert.ThrowsAsync<InvalidOperationException>(() => original);
        (await inner.Inserts.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30))).Finish(Outcome.Succeeds);
        // Only an event that did not land is stored from the copy; one that landed although its insert failed is a duplicate.
        Assert.All(await copy, stored => Assert.Equal(first == Outcome.Fails, stored));
        Assert.Equal(events.Count, inner.Durable.Count);
        Assert.Equal(events.Count, inner.Written);
    }

    [Fact]
    public async Task Requests_looked_up_during_an_insert_go_into_the_next_insert_together()
    {
        var inner = new GatedStore();
        await using var store = new GroupCommitStore(inner);
        var first = store.StoreAsync(Events(10), CancellationToken.None);
        var firstInsert = await inner.Inserts.Reader.ReadAsync();
        var later = Enumerable.Range(0, 5).Select(_ => store.StoreAsync(Events(10), CancellationToken.None)).ToList();
        // All are looked up (alone or with others) while the first insert is held open.
        var installs = 0;
        while (installs < 1 + later.Count) installs += (await inner.LookUps.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30))).Installs;
        Assert.All(later, t => Assert.False(t.IsCompleted));

        firstInsert.Finish(Outcome.Succeeds);
        var next = await inner.Inserts.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(50, next.Count);
        next.Finish(Outcome.Succeeds);
        foreach (var t in later) Assert.All(await t, Assert.True);
        Assert.All(await first, Assert.True);
    }

    private static List<CollectedEvent> Events(int count)
    {
        var install = Guid.NewGuid().ToString("D");
        return Enumerable.Range(0, count).Select(i => new CollectedEvent(
            install, Guid.NewGuid().ToString("D"), 1, 1_000 + i, "0.4.0", "Step_Start", "", "{}", 3, null)).ToList();
    }

    /// <summary>An insert held open until the test lets it end.</summary>
    private sealed class HeldInsert(int count, Action land)
    {
        private readonly TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public int Count => count;

        public Task Gate => _gate.Task;

        public void Finish(Outcome outcome)
        {
            if (outcome != Outcome.Fails) land();
            if (outcome == Outcome.Succeeds) _gate.SetResult();
            else _gate.SetException(new InvalidOperationException("insert lost"));
        }
    }

    /// <summary>An in-memory store whose every insert waits until the test lets it succeed, fail, or fail after its rows landed.</summary>
    private sealed class GatedStore : ILookAheadStore
    {
        public readonly HashSet<(Guid, Guid)> Durable = [];
        public readonly System.Threading.Channels.Channel<HeldInsert> Inserts = System.Threading.Channels.Channel.CreateUnbounded<HeldInsert>();
        public readonly System.Threading.Channels.Channel<(int Installs, HashSet<(Guid, Guid)> Known)> LookUps =
            System.Threading.Channels.Channel.CreateUnbounded<(int, HashSet<(Guid, Guid)>)>();

        /// <summary>Rows written to the store, every copy counted.</summary>
        public int Written;

        public bool LooksUpDuplicates => true;

        public Task<HashSet<(Guid, Guid)>> LookUpStoredAsync(IReadOnlyCollection<Guid> installs, CancellationToken cancellation)
        {
            var known = new HashSet<(Guid, Guid)>();
            lock (Durable)
                foreach (var key in Durable)
                    if (installs.Contains(key.Item1)) known.Add(key);
            LookUps.Writer.TryWrite((installs.Count, [.. known]));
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
            var held = new HeldInsert(events.Count, () =>
            {
                lock (Durable)
                {
                    foreach (var key in keys) Durable.Add(key);
                    Written += keys.Count;
                }
            });
            Inserts.Writer.TryWrite(held);
            await held.Gate;
            return stored;
        }

        public Task InitializeAsync(CancellationToken cancellation) => Task.CompletedTask;
        public Task<bool[]> StoreAsync(EventBatch events, CancellationToken cancellation) => throw new NotSupportedException();
        public Task<FunnelReport> ReadFunnelAsync(ReportFilter filter, CancellationToken cancellation) => throw new NotSupportedException();
        public Task<long> CountRowsAsync(CancellationToken cancellation) => Task.FromResult((long)Durable.Count);
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
