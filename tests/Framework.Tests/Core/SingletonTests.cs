/*
 * Checks how a Singleton finds its instance, holds on to it, warns about rivals and replaces one
 * that was destroyed. Each test starts its own host, builds a small scene in code and reads the
 * static Instance property, and most capture the log to see whether the lookup reported anything.
 * Where the capture starts matters: before the load it also records what Awake calls log, after it
 * only the test's own lookups.
 */
using Engine;
using KiruGames;

namespace Framework.Tests.Core;

public sealed class SingletonTests
{
    /// <summary>
    /// Counts runs of the destroy hook, so a test can tell that it ran exactly once.
    /// </summary>
    private sealed class LevelBoard : Singleton<LevelBoard>
    {
        public int DestroyHooks;

        protected override void OnDestroySpecific()
        {
            base.OnDestroySpecific();
            DestroyHooks++;
        }
    }

    private sealed class ScoreBoard : Singleton<ScoreBoard>
    {
    }

    private static EngineHost NewHost() => new(new EngineHostOptions { Modules = [KiruGames.Tests.TestModule.Register], InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 0.1f });

    [Fact]
    public void Scene_without_the_type_gives_none_and_logs_nothing()
    {
        using var host = NewHost();
        host.LoadScene("T", scene => _ = new GameObject("Other"));
        using var log = Log.Capture();
        Assert.Null(LevelBoard.Instance);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void First_created_instance_stays_registered_and_each_type_keeps_its_own()
    {
        using var host = NewHost();
        LevelBoard first = null!, second = null!;
        ScoreBoard score = null!;
        host.LoadScene("T", _ =>
        {
            // Both boards are added in one load and the first stays registered; the second is left
            // alive and is not reported.
            first = new GameObject("A").AddComponent<LevelBoard>();
            second = new GameObject("B").AddComponent<LevelBoard>();
            score = new GameObject("C").AddComponent<ScoreBoard>();
        });
        using var log = Log.Capture();
        Assert.Same(first, LevelBoard.Instance);
        Assert.Same(score, ScoreBoard.Instance);
        Assert.True(second.IsAlive());
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The low execution order makes this Awake run ahead of the boards' own, though the reader is
    /// added last, so its lookup has to search the scene.
    /// </summary>
    [ExecutionOrder(-500)]
    private sealed class EarlyReader : Behaviour
    {
        public LevelBoard? First, Second;

        protected override void Awake()
        {
            First = LevelBoard.Instance;
            Second = LevelBoard.Instance;
        }
    }

    [Fact]
    public void Lookup_before_two_instances_are_created_warns_once()
    {
        using var host = NewHost();
        // Capture starts before the load because the warning is logged while the scene's objects
        // wake.
        using var log = Log.Capture();
        EarlyReader reader = null!;
        host.LoadScene("T", _ =>
        {
            new GameObject("A").AddComponent<LevelBoard>();
            new GameObject("B").AddComponent<LevelBoard>();
            reader = new GameObject("Reader").AddComponent<EarlyReader>();
        });
        Assert.NotNull(reader.First);
        Assert.Same(reader.First, reader.Second);
        Assert.Same(reader.First, LevelBoard.Instance);
        // Three lookups in total, two in Awake and one above, leave a single warning.
        Assert.Equal(["There is more than one manager of this type in this scene : LevelBoard"],
            log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void Destroyed_instance_counts_as_none_and_the_scene_is_searched_again()
    {
        using var host = NewHost();
        LevelBoard first = null!, second = null!;
        host.LoadScene("T", _ =>
        {
            first = new GameObject("A").AddComponent<LevelBoard>();
            second = new GameObject("B").AddComponent<LevelBoard>();
        });
        EngineObject.Destroy(first.GameObject);
        // The destroy hook is checked only after a frame has run.
        host.Step();
        Assert.Equal(1, first.DestroyHooks);
        Assert.Same(second, LevelBoard.Instance);
    }

    [Fact]
    public void SetActive_switches_the_instance_object()
    {
        using var host = NewHost();
        LevelBoard board = null!;
        host.LoadScene("T", _ => board = new GameObject("A").AddComponent<LevelBoard>());
        // The static call reaches the board through the registered instance, so no reference is
        // passed.
        LevelBoard.SetActive(false);
        Assert.False(board.GameObject.ActiveSelf);
    }
}
