/*
 * Drives a PoolManager through a headless engine host and checks which instance it hands out, how
 * it names and parents copies, and when the poolable callbacks fire. The constructor builds a
 * template and a scene with one authored pool of two copies, so a test begins with Crate0 and
 * Crate1 free. Callbacks are written to a shared static list and errors to a log capture; tests
 * that check callbacks mostly clear the list first, to drop notices from their own setup. Further
 * pools are created by name inside the tests that need them.
 */
using Engine;
using KiruGames.Pooling;

namespace Framework.Tests.Pooling;

public sealed class PoolManagerTests : IDisposable
{
    /// <summary>
    /// Static because Crate instances are created by the engine and hold no reference to the test
    /// object. It outlives a single test, so the constructor has to empty it before anything is
    /// spawned.
    /// </summary>
    private static readonly List<string> Notices = new();

    private sealed class Crate : Behaviour, IPoolable
    {
        /// <summary>
        /// Crate sits on the Body child, so the parent is the numbered copy and the notice reads
        /// like "spawn Crate1". On an object without a parent this would throw, so the callbacks
        /// must only run for pooled copies.
        /// </summary>
        public void OnSpawnFromPool() => Notices.Add("spawn " + GameObject.Transform.Parent!.Name);

        public void OnReleaseToPool() => Notices.Add("release " + GameObject.Transform.Parent!.Name);
    }

    private readonly EngineHost _host = new(new EngineHostOptions { Modules = [KiruGames.Tests.TestModule.Register], InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 0.1f });
    private readonly LogCapture _log = Log.Capture();
    private PoolManager _manager = null!;
    private PoolObject _template = null!;

    public PoolManagerTests()
    {
        Notices.Clear();
        // The poolable sits on a child, as in the game's templates.
        _template = _host.Assets.Templates.Build(() =>
        {
            var root = new GameObject("Crate");
            var body = new GameObject("Body");
            body.Transform.SetParent(root.Transform);
            body.AddComponent<Crate>();
            return root.AddComponent<PoolObject>();
        });
        // The pool entry is added inside the scene callback, after AddComponent has returned. The
        // manager therefore has to read PoolingObjects later than that, yet before LoadScene
        // returns, since the tests use the pool straight away.
        _host.LoadScene("T", _ =>
        {
            _manager = new GameObject("Pools").AddComponent<PoolManager>();
            // The entry's label differs from the template's name on purpose: it lets a test tell
            // which of the two becomes the pool's key.
            _manager.PoolingObjects.Add(new PoolingObject { name = "label only", count = 2, template = _template });
        });
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Authored_pools_are_named_after_the_template_and_filled_with_numbered_inactive_copies()
    {
        Assert.True(_manager.PoolExists("Crate"));
        Assert.False(_manager.PoolExists("label only"));
        var parent = _manager.Transform.Find("Crate")!;
        Assert.Equal(["Crate0", "Crate1"], parent.Children.Select(c => c.Name));
        Assert.All(parent.Children, c => Assert.False(c.GameObject.ActiveSelf));
        // The last freed is the first handed out.
        var first = _manager.GetInstance("Crate")!;
        // Count 2 gives Crate0 and Crate1, freed in that order, so the free copies behave as a
        // stack with Crate1 on top.
        Assert.Equal("Crate1", first.Name);
        Assert.True(first.GameObject.ActiveInHierarchy);
        Assert.Equal(["spawn Crate1"], Notices);
    }

    [Fact]
    public void Unlimited_pool_makes_a_new_copy_at_the_root_and_takes_it_back_under_its_parent()
    {
        // Count 0 makes nothing up front, so both requests create copies, numbered from 0. The
        // limit of 1 has no effect because the last argument is false; otherwise the second
        // request would have returned the first copy again.
        _manager.CreatePool("Extra", _template, 0, 1, false);
        var a = _manager.GetInstance("Extra")!;
        var b = _manager.GetInstance("Extra")!;
        Assert.Equal(["Crate0", "Crate1"], new[] { a.Name, b.Name });
        // A copy made on demand starts without a parent; only freeing moves it under the pool's
        // own object.
        Assert.Null(a.Transform.Parent);
        _manager.FreeInstance("Extra", a);
        Assert.Equal("Extra", a.Transform.Parent!.Name);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(a, _manager.GetInstance("Extra"));
    }

    [Fact]
    public void Limited_pool_recycles_the_oldest_busy_instance_after_its_release_notice()
    {
        _manager.CreatePool("Limited", _template, 0, 2, true);
        var first = _manager.GetInstance("Limited")!;
        var second = _manager.GetInstance("Limited")!;
        // Drops the two spawn notices from filling the pool, leaving only what the recycling
        // request sends.
        Notices.Clear();
        var third = _manager.GetInstance("Limited")!;
        Assert.Same(first, third);
        Assert.NotSame(first, second);
        Assert.Equal(["release Crate0", "spawn Crate0"], Notices);
        Assert.True(third.GameObject.ActiveInHierarchy);
        // Recycling moved the first copy to the back of the busy order, so the second is now the
        // oldest and is taken next.
        Assert.Same(second, _manager.GetInstance("Limited"));
    }

    [Fact]
    public void Freeing_twice_sends_one_release_notice()
    {
        var instance = _manager.GetInstance("Crate")!;
        Notices.Clear();
        _manager.FreeInstance("Crate", instance);
        _manager.FreeInstance("Crate", instance);
        Assert.Equal(["release Crate1"], Notices);
        // Had the second call put the copy on the free stack again, two requests in a row would
        // return the same object. Instead they give Crate1 and then Crate0.
        Assert.Same(instance, _manager.GetInstance("Crate"));
        Assert.NotSame(instance, _manager.GetInstance("Crate"));
    }

    [Fact]
    public void Freeing_through_a_poolable_finds_the_marker_on_a_parent()
    {
        var instance = _manager.GetInstance("Crate")!;
        var crate = instance.GameObject.GetComponentInChildren<Crate>()!;
        _manager.FreeInstance("Crate", crate);
        Assert.False(instance.GameObject.ActiveSelf);
        // This Crate belongs to no pool and has no PoolObject above it, so the search fails, an
        // error naming the object is logged and no release callback runs.
        var loose = new GameObject("Loose").AddComponent<Crate>();
        _manager.FreeInstance("Crate", loose);
        Assert.Equal(["There is no PoolObject component in parent hierarchy of Loose!"], _log.Errors.Select(e => e.Message));
    }

    [Theory]
    [InlineData("get", "There is no pool with name:  Ghost ! can't return any object")]
    [InlineData("free", "There is no pool defined with name: Ghost ! can't free this object: Crate1")]
    [InlineData("create", "A pool already exists with name: Crate")]
    public void Misuse_is_logged_as_an_error_and_changes_nothing(string operation, string message)
    {
        // Takes Crate1 from the top of the stack. The "free" row's message ends in that name, and
        // Crate0 is the one copy left for the "create" row.
        var instance = _manager.GetInstance("Crate")!;
        switch (operation)
        {
            case "get":
                Assert.Null(_manager.GetInstance("Ghost"));
                break;
            case "free":
                _manager.FreeInstance("Ghost", instance);
                Assert.True(instance.GameObject.ActiveSelf);
                break;
            case "create":
                // The null template and count 5 would show if the existing pool were replaced:
                // handing out Crate0 proves the old pool and its remaining copy are still in use.
                _manager.CreatePool("Crate", null, 5, 1, false);
                Assert.Equal("Crate0", _manager.GetInstance("Crate")!.Name);
                break;
        }
        Assert.Equal([message], _log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void Pool_without_template_is_registered_with_a_warning_and_hands_out_nothing()
    {
        _manager.CreatePool("Empty", null, 3, 1, false);
        Assert.True(_manager.PoolExists("Empty"));
        Assert.Null(_manager.GetInstance("Empty"));
        Assert.Equal(["Pool Empty has no template: it cannot make instances."],
            _log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void Freeing_all_busy_instances_and_deleting_pools()
    {
        var a = _manager.GetInstance("Crate")!;
        var b = _manager.GetInstance("Crate")!;
        Notices.Clear();
        _manager.FreeAllPoolsBusyInstances();
        // Busy copies are released in the order they were handed out, Crate1 before Crate0.
        Assert.Equal(["release Crate1", "release Crate0"], Notices);
        Assert.False(a.GameObject.ActiveSelf || b.GameObject.ActiveSelf);
        // Fetched before the deletion, because the test needs a reference to the pool's object to
        // see that it is gone.
        var parent = _manager.Transform.Find("Crate")!;
        _manager.DeleteAllPools();
        Assert.False(_manager.PoolExists("Crate"));
        Assert.False(parent.GameObject.IsAlive());
        // The pool's parent already reads as dead right after the call; the copy is checked once a
        // frame has passed.
        _host.Step();
        Assert.False(a.IsAlive());
    }
}
