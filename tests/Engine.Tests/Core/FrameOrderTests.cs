/*
 * Runs a host a few frames at a time and checks what each picture contains against what happened
 * around it. FrameOrderProbe writes its update and end-of-frame notes to a static list, and the
 * host's Drawing callback adds draw notes to the same list, so the list gives one combined order.
 * The last test swaps that callback for one that looks a renderer up in the render world.
 */
namespace Engine.Tests.Core;

/// <summary>The host draws between the frame's updates and its end: what a picture of frame N shows.</summary>
public sealed class FrameOrderTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start();

    public FrameOrderTests()
    {
        // The list is static and outlives a test, so notes of an earlier one would break the exact
        // comparisons.
        FrameOrderProbe.Notes.Clear();
        _host.Drawing = () => FrameOrderProbe.Notes.Add($"draw {Time.FrameCount} {SceneManager.ActiveScene.Name}");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void End_of_frame_waits_run_after_the_frame_is_drawn_and_the_counter_moves_last()
    {
        _host.LoadScene("A", _ => new GameObject("Probe").AddComponent<FrameOrderProbe>());
        _host.Step(2);

        Assert.Equal(["update 0", "draw 0 A", "end of frame 0", "update 1", "draw 1 A", "end of frame 1"], FrameOrderProbe.Notes);
        Assert.Equal(2, _host.FrameCount);
    }

    [Fact]
    public void A_scene_load_asked_for_in_frame_N_shows_the_old_scene_in_frame_N_s_picture()
    {
        _host.Runtime.SceneCatalog.Register("B", scene => _ = new GameObject("InB"));
        _host.LoadScene("A", _ =>
        {
            var probe = new GameObject("Probe").AddComponent<FrameOrderProbe>();
            probe.LoadOnFrame = 1;
            probe.LoadScene = "B";
        });
        _host.Step(3);

        // B holds no probe, so frame 2 leaves only its draw note. The old probe still finishes
        // frame 1 after asking for the load.
        Assert.Equal(["update 0", "draw 0 A", "end of frame 0", "update 1", "draw 1 A", "end of frame 1", "draw 2 B"], FrameOrderProbe.Notes);
    }

    [Fact]
    public void An_object_destroyed_in_frame_N_is_still_drawn_in_frame_N_and_gone_from_the_next()
    {
        MeshRenderer cube = null!;
        _host.LoadScene("A", _ =>
        {
            var go = new GameObject("Cube");
            go.AddComponent<MeshFilter>().Mesh = Primitives.Create(PrimitiveType.Cube);
            cube = go.AddComponent<MeshRenderer>();
            var probe = new GameObject("Probe").AddComponent<FrameOrderProbe>();
            probe.DestroyTarget = cube.GameObject;
            probe.DestroyOnFrame = 1;
        });
        var drawn = new List<bool>();
        // Replaces the constructor's callback; the entries stand for frames 0, 1 and 2, with the
        // destroy asked for in frame 1's update.
        _host.Drawing = () => drawn.Add(RenderWorld.Current.MeshRenderers.Contains(cube));
        _host.Step(3);

        Assert.Equal([true, true, false], drawn);
    }
}
