/*
 * Checks when components receive their lifecycle calls, and in which order, by comparing exact
 * journals. The recorder components add entries such as "r.Awake" to the static CallRecorder list,
 * which the constructor empties before each test. A test builds a scene inside the LoadScene
 * callback, steps the host or changes an object, and then reads the list. Several tests clear it
 * again after loading, so that only the calls caused by the action under test remain.
 */
namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start();

    public LifecycleTests() => CallRecorder.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The label is set after AddComponent, yet "r.Awake" carries it, because objects built inside
    /// a LoadScene callback get their creation calls only once the callback has returned. Passing
    /// an object puts several recorders on it; with null a new object named after the label is
    /// made.
    /// </summary>
    private static T Make<T>(string label, GameObject? on = null) where T : Recorder, new()
    {
        var go = on ?? new GameObject(label);
        var r = go.AddComponent<T>();
        r.label = label;
        return r;
    }

    [Fact]
    public void Instantiate_runs_creation_and_enable_at_once_and_start_before_the_first_update()
    {
        _host.LoadScene("T", _ => { });
        var template = _host.Assets.Templates.Create("R");
        template.AddComponent<Recorder>().label = "copy";
        // Adding a component to a template records nothing; only the copy made by Instantiate
        // comes to life, and it carries the template's label.
        Assert.Empty(CallRecorder.Calls);

        EngineObject.Instantiate(template);
        Assert.Equal(["copy.Awake", "copy.OnEnable"], CallRecorder.Calls);

        _host.Step();
        Assert.Equal(["copy.Awake", "copy.OnEnable", "copy.Start", "copy.Update", "copy.LateUpdate"], CallRecorder.Calls);
    }

    [Fact]
    public void Execution_order_holds_in_every_moment()
    {
        _host.LoadScene("T", _ =>
        {
            // The recorders are added in the reverse of the expected order, so the order of adding
            // cannot produce the right result by chance.
            var go = new GameObject("o");
            Make<LateRecorder>("late", go);
            Make<Recorder>("mid", go);
            Make<EarlyRecorder>("early", go);
        });
        _host.FrameTime = 0.02f;
        _host.Step();
        _host.SendPause(true);
        // Destroy only marks the object here; the next step brings the OnDisable and OnDestroy
        // entries the loop looks for.
        EngineObject.Destroy(_host.ActiveScene.RootObjects[0]);
        _host.Step();

        foreach (var moment in new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "Pause(True)", "OnDisable", "OnDestroy" })
        {
            // The dot belongs to the suffix: "early.LateUpdate" ends with "Update" but not with
            // ".Update". Distinct folds repeated calls into one name per recorder, and a moment
            // missing from the journal gives an empty order, which fails.
            var order = CallRecorder.Calls.Where(c => c.EndsWith("." + moment, StringComparison.Ordinal)).Select(c => c.Split('.')[0]).Distinct().ToArray();
            Assert.True(order.SequenceEqual(["early", "mid", "late"]), $"{moment}: {string.Join(",", order)}");
        }
    }

    [Fact]
    public void Inactive_objects_are_created_only_when_first_activated_and_only_once()
    {
        GameObject go = null!;
        _host.LoadScene("T", _ =>
        {
            go = new GameObject("o");
            go.SetActive(false);
            Make<Recorder>("r", go);
        });
        _host.Step();
        Assert.Empty(CallRecorder.Calls);

        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        // Two activations give two OnEnable entries but one Awake. No Start appears, since no step
        // follows the activation.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable"], CallRecorder.Calls);
    }

    [Fact]
    public void Disabled_behaviour_is_created_but_not_enabled_and_never_starts_while_off()
    {
        Recorder r = null!;
        _host.LoadScene("T", _ =>
        {
            r = Make<Recorder>("r");
            // Switched off before the callback returns, so creation finds it disabled and OnEnable
            // is held back while Awake still runs.
            r.Enabled = false;
        });
        Assert.Equal(["r.Awake"], CallRecorder.Calls);
        _host.Step(2);
        Assert.Equal(["r.Awake"], CallRecorder.Calls);

        r.Enabled = true;
        _host.Step();
        // Fixed updates are filtered out, so the check does not depend on whether one falls in
        // this frame.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], CallRecorder.Calls.Where(c => !c.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Parent_deactivation_disables_children_and_reparenting_under_an_inactive_parent_disables()
    {
        GameObject parent = null!, child = null!, loose = null!;
        _host.LoadScene("T", _ =>
        {
            parent = new GameObject("p");
            child = Make<Recorder>("c").GameObject;
            child.Transform.SetParent(parent.Transform);
            loose = Make<Recorder>("l").GameObject;
        });
        CallRecorder.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The object was active until now; moving it under the inactive parent is enough to
        // disable it, without a SetActive call of its own.
        loose.Transform.SetParent(parent.Transform);
        Assert.Equal(["c.OnDisable", "l.OnDisable"], CallRecorder.Calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_but_counts_as_none_at_once()
    {
        Recorder victim = null!;
        _host.LoadScene("T", _ => victim = Make<Recorder>("v"));
        _host.Step();
        CallRecorder.Clear();

        Recorder remembered = victim;
        EngineObject.Destroy(victim.GameObject);
        // The reference is the same C# object as before; being destroyed shows through IsAlive and
        // the scene queries, while the callbacks wait for the step.
        Assert.False(remembered.IsAlive());
        Assert.False(remembered.GameObject.IsAlive());
        Assert.Empty(CallRecorder.Calls);
        Assert.Null(EngineObject.FindFirstObjectOfType<Recorder>());

        _host.Step();
        // The exact list also shows that a destroyed object gets no further Update in the frame
        // that removes it.
        Assert.Equal(["v.OnDisable", "v.OnDestroy"], CallRecorder.Calls);
        Assert.Empty(_host.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_in_scaled_time()
    {
        Recorder victim = null!;
        _host.LoadScene("T", _ => victim = Make<Recorder>("v"));
        _host.FrameTime = 0.1f;
        // Four steps of 0.1 add up to 0.4 seconds, short of 0.45; the fifth makes 0.5 and the
        // object goes. Keeping the delay between two frame ends leaves room for float rounding.
        EngineObject.Destroy(victim.GameObject, 0.45f);
        _host.Step(4);
        Assert.True(victim.IsAlive());
        _host.Step();
        Assert.False(victim.IsAlive());
        Assert.Contains("v.OnDestroy", CallRecorder.Calls);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        Recorder r = null!;
        _host.LoadScene("T", _ => r = Make<Recorder>("r"));
        EngineObject.Destroy(r);
        _host.Step();
        Assert.True(r.GameObject.IsAlive());
        Assert.Null(r.GameObject.GetComponent<Recorder>());
        // An object cannot lose its Transform alone: the call throws at once rather than at the
        // end of the frame.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(r.Transform));
    }

    [Fact]
    public void Application_notices_reach_enabled_components()
    {
        _host.LoadScene("T", _ =>
        {
            Make<Recorder>("on");
            Make<Recorder>("off").Enabled = false;
        });
        // Drops the creation entries, which the disabled component has as well, so the list below
        // holds notices only.
        CallRecorder.Clear();
        _host.SendFocus(false);
        _host.SendPause(true);
        _host.SendQuit();
        Assert.Equal(["on.Focus(False)", "on.Pause(True)", "on.Quit"], CallRecorder.Calls);
    }

    [Fact]
    public void Scene_queries_follow_scene_order_and_can_include_inactive_objects()
    {
        _host.LoadScene("T", _ =>
        {
            Make<Recorder>("a");
            var b = Make<Recorder>("b");
            Make<Recorder>("b.child").Transform.SetParent(b.Transform);
            var hidden = Make<Recorder>("hidden");
            hidden.GameObject.SetActive(false);
            Make<Recorder>("z");
        });
        // A child follows its parent and comes before the next root. By default the inactive
        // object is left out; with includeInactive it takes its place before "z".
        Assert.Equal(["a", "b", "b.child", "z"], EngineObject.FindObjectsOfType<Recorder>().Select(r => r.label));
        Assert.Equal(["a", "b", "b.child", "hidden", "z"], EngineObject.FindObjectsOfType<Recorder>(includeInactive: true).Select(r => r.label));
        Assert.Equal("a", EngineObject.FindFirstObjectOfType<Recorder>()!.label);
    }
}
