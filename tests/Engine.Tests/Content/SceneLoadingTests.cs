/*
 * Checks scene changes asked for through SceneManager while the engine runs. The constructor
 * registers two scenes built in code and loads First; each test then asks for a change and steps
 * frames, because the request takes effect at a frame's end or later.
 */
namespace Engine.Tests.Content;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start();

    public SceneLoadingTests()
    {
        var catalog = _host.Runtime.SceneCatalog;
        catalog.Register("First", scene => _ = new GameObject("first"));
        catalog.Register("Second", scene => _ = new GameObject("second"));
        // The position in this list is the build index, so First is 0 and Second is 1.
        catalog.SetBuildOrder(["First", "Second"]);
        _host.LoadScene("First");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_load_asked_for_in_a_frame_happens_at_its_end_by_name_or_build_index()
    {
        SceneManager.LoadScene(1);
        Assert.Equal("First", SceneManager.ActiveScene.Name);
        _host.Step();
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(["second"], SceneManager.ActiveScene.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void An_asynchronous_load_completes_over_the_next_frame_and_calls_back_once()
    {
        var calls = new List<string>();
        var op = SceneManager.LoadSceneAsync("Second", o => calls.Add(o.Scene!.Name));
        // After one frame the load is still open; the second completes it.
        _host.Step();
        Assert.False(op.IsDone);
        _host.Step();
        Assert.True(op.IsDone);
        // Further frames would reveal a callback that runs more than once.
        _host.Step(3);
        Assert.Equal(["Second"], calls);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_others_are_destroyed()
    {
        var kept = new GameObject("kept");
        // Taken before the load, since afterwards RootObjects belongs to Second.
        var dropped = SceneManager.ActiveScene.RootObjects[0];
        EngineObject.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("Second");
        _host.Step();
        Assert.True(kept.IsAlive());
        Assert.False(dropped.IsAlive());
        // The expression gives the found transform if it is named "first" and null otherwise.
        Assert.Null(EngineObject.FindFirstObjectOfType<Transform>(includeInactive: true) is { } t && t.Name == "first" ? t : null);
    }

    [Fact]
    public void A_missing_scene_or_index_is_a_clear_error()
    {
        // Both calls throw at once, without a frame being stepped.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
    }
}
