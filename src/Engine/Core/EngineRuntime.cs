using System.Diagnostics;

namespace Engine.Core;

/// <summary>
/// One run of the engine: its scenes, clocks, input, store, routines and subsystems, and the
/// frame loop that calls components at their moments. Hosts create it; game code reaches it
/// through the static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="PreferenceStore"/> ...).
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    // The run belongs to the thread that made it (and the async work that flows from it), so runs
    // on other threads, such as tests side by side, never see each other.
    private static readonly AsyncLocal<EngineRuntime?> s_current = new();
    private static int s_runLocalCount;
    private long _creationCounter;
    private int _instanceCounter;

    private readonly BehaviourList _fixedUpdate = new();
    private readonly BehaviourList _update = new();
    private readonly BehaviourList _lateUpdate = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startWork = new();
    private readonly List<EngineSubsystem> _subsystems = new();
    private readonly Dictionary<Type, EngineSubsystem> _subsystemsByType = new();
    // Stages walk this copy, so a subsystem first used during a stage joins from the next stage on.
    private EngineSubsystem[] _subsystemStages = [];
    private readonly Stack<List<Component>> _listPool = new();
    private int _activationDeferral;
    internal RandomState RandomState;

    public EngineRuntime(EngineRuntimeOptions? options = null)
    {
        options ??= new EngineRuntimeOptions();
        Clock = options.Clock ?? SystemClock.Instance;
        LogState = options.Log ?? new LogState { ConsoleEnabled = Engine.Logging.Log.ConsoleEnabled };
        if (s_current.Value is { IsDisposed: false })
            throw new InvalidOperationException("An engine is already running on this thread: dispose it before starting another.");
        s_current.Value = this;
        ProductName = options.ProductName;
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), options.ProductName.ToLowerInvariant() + "-" + Environment.ProcessId);
        Preferences = options.Preferences ?? PreferenceDatabase.InMemory();
        IsHeadless = options.Headless;
        RandomState = RandomState.FromSeed(options.Seed ?? Environment.TickCount);
        Scenes = new SceneWorld();
        Teardown = new ObjectTeardown(this);
        EngineModule.Register(Components);
    }

    /// <summary>The component types and scene passes scene files may use; hosts add their modules before the first scene.</summary>
    public ComponentRegistry Components { get; } = new();

    /// <summary>The engine running on this thread; there is one at a time per thread.</summary>
    public static EngineRuntime Current
        => CurrentOrNull ?? throw new InvalidOperationException("No engine is running on this thread: create an EngineHost (or EngineRuntime) first.");

    public static bool HasCurrent => CurrentOrNull is not null;

    /// <summary>The run of this thread, or null when none is running (a run disposed elsewhere is gone too).</summary>
    public static EngineRuntime? CurrentOrNull => s_current.Value is { IsDisposed: false } run ? run : null;

    /// <summary>Makes this run the one of the calling thread: a run opened on a worker is handed to the thread that drives it.</summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (CurrentOrNull is { } other && other != this)
            throw new InvalidOperationException("An engine is already running on this thread: dispose it before starting another.");
        s_current.Value = this;
    }

    /// <summary>This run's source of "now" (<see cref="Engine.Timing.Clock.Current"/> while it runs).</summary>
    public IClock Clock { get; set; }

    /// <summary>This run's GPU device (<see cref="GpuDevice.Current"/> while it runs); made on first use when null.</summary>
    public IGpuDevice? Gpu { get; set; }

    /// <summary>This run's log switches, file and listeners (what <see cref="Log"/> uses while it runs).</summary>
    public LogState LogState { get; }

    internal SceneWorld Scenes { get; }

    internal TimeState TimeState { get; } = new();

    internal RoutineScheduler Routines { get; } = new();

    public InputState Input { get; } = new();

    /// <summary>The size of the screen this run draws on.</summary>
    public ScreenState Screen { get; } = new();

    public PreferenceDatabase Preferences { get; }

    /// <summary>What the player is told, once a run, when the store cannot be written.</summary>
    public const string SaveProblemNotice = "Progress cannot be saved right now. The game goes on and keeps trying.";

    private bool _toldSaveProblem;

    public string DataDirectory { get; }

    /// <summary>The product's name, from the host's options (file names, the window's title).</summary>
    public string ProductName { get; }

    public bool IsHeadless { get; }

    public bool IsFocused { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The platform's services (haptics, clipboard, browser, screen capture); hosts put theirs in.</summary>
    public PlatformServices Platform { get; } = new();

    /// <summary>Sees every frame start and end: the recorder writing the run, or a replay checking it.</summary>
    internal IRunObserver? RunObserver { get; set; }

    /// <summary>The assets folder of this run, when a host set one.</summary>
    public AssetLibrary? Assets { get; set; }

    /// <summary>The scenes this run can load.</summary>
    public SceneCatalog SceneCatalog { get; } = new();

    internal bool IsActivationDeferred => _activationDeferral > 0;

    // Counted per run, so a run numbers its objects the same whatever else runs in the process.
    internal long NextCreationIndex() => Interlocked.Increment(ref _creationCounter);

    internal int NextInstanceId() => Interlocked.Increment(ref _instanceCounter);

    internal static int NextRunLocalIndex() => Interlocked.Increment(ref s_runLocalCount) - 1;

    /// <summary>The run's values of every <see cref="RunLocal{T}"/>, by index.</summary>
    internal object?[] RunLocals = [];

    /// <summary>The run's instance of a subsystem, made on first use.</summary>
    public T GetSubsystem<T>() where T : EngineSubsystem, new()
    {
        if (_subsystemsByType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        return AddSubsystem(new T());
    }

    // Kept apart so the lookup above allocates nothing (a lambda capture would be made on every call).
    private T AddSubsystem<T>(T created) where T : EngineSubsystem
    {
        _subsystemsByType[typeof(T)] = created;
        var index = _subsystems.FindIndex(s => s.Order > created.Order);
        if (index < 0) _subsystems.Add(created);
        else _subsystems.Insert(index, created);
        _subsystemStages = _subsystems.ToArray();
        return created;
    }

    /// <summary>A subsystem of the run if it was made already; null otherwise (unlike GetSubsystem, makes none).</summary>
    public T? FindSubsystem<T>() where T : EngineSubsystem
        => _subsystemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>How long each stage of the last frame took, for the overlay.</summary>
    public FrameStageTimes FrameStages { get; } = new();

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDeltaTime"/> seconds; <paramref name="realtime"/> is the
    /// host's clock. <paramref name="draw"/> is the host's drawing: it runs after the after-frame calls
    /// and before the end of the frame, so end-of-frame waits see the frame drawn, and a scene load or
    /// destroy asked for in this frame shows only from the next picture on.
    /// </summary>
    public void RunFrame(float unscaledDeltaTime, double? realtime = null, Action? draw = null)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var t = TimeState;
        var stages = FrameStages;
        var stamp = stages.Measuring ? Stopwatch.GetTimestamp() : 0L;
        try
        {
            var unscaled = MathF.Max(0f, unscaledDeltaTime);
            var scaled = MathF.Min(unscaled, t.MaximumDeltaTime) * t.TimeScale;
            t.UnscaledDeltaTime = unscaled;
            t.DeltaTime = scaled;
            t.SmoothDeltaTime = t.FrameCount == 0 ? scaled : t.SmoothDeltaTime + (scaled - t.SmoothDeltaTime) * 0.2f;
            t.TimeSinceStart += scaled;
            t.UnscaledTimeSinceStart += unscaled;
            t.RealtimeSinceStartup = realtime ?? t.RealtimeSinceStartup + unscaled;
            RunObserver?.BeginFrame(this, unscaled, t.RealtimeSinceStartup);
            Input.InFrame = true;

            Input.BeginFrame(unscaled);
            foreach (var s in _subsystemStages) s.OnFrameBegin();
            stages.Close(FrameStage.Input, ref stamp);
            RunStarts();
            stages.Close(FrameStage.Starts, ref stamp);
            RunPhysicsSteps(scaled);
            stages.Close(FrameStage.PhysicsSteps, ref stamp);
            _update.Run(new UpdateInvoker());
            stages.Close(FrameStage.Updates, ref stamp);
            Routines.RunFramePhase(t);
            foreach (var s in _subsystemStages) s.OnAfterUpdate();
            stages.Close(FrameStage.RoutinesAndTweens, ref stamp);
            _lateUpdate.Run(new LateUpdateInvoker());
            stages.Close(FrameStage.LateUpdates, ref stamp);
            foreach (var s in _subsystemStages) s.OnAfterLateUpdate();
            stages.Close(FrameStage.UiBuild, ref stamp);
            draw?.Invoke();
            stages.Close(FrameStage.Draw, ref stamp);
        }
        finally
        {
            EndFrame();
            Input.InFrame = false;
            stages.Close(FrameStage.EndOfFrame, ref stamp);
            stages.FinishFrame();
            RunObserver?.EndFrame(this);
        }
    }

    /// <summary>End-of-frame work, after the host has drawn: end-of-frame waits, destroys, scene loads, then the frame counter moves.</summary>
    private void EndFrame()
    {
        Routines.RunEndOfFramePhase();
        Teardown.ProcessDelayed();
        Teardown.Flush();
        SceneCatalog.ApplyPendingLoad(this);
        SceneCatalog.StepPreload();
        foreach (var s in _subsystemStages) s.OnFrameEnd();
        Preferences.Maintain(TimeState.UnscaledTimeSinceStart);
        if (!_toldSaveProblem && Preferences.SaveProblem is not null)
        {
            // Once a run: the player learns progress is not being kept, the game goes on.
            _toldSaveProblem = true;
            ScreenNotice.Show(SaveProblemNotice);
        }
        TimeState.FrameCount++;
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startWork.AddRange(_startQueue);
        _startQueue.Clear();
        _startWork.Sort(CompareOrder);
        foreach (var c in _startWork)
        {
            if (c._started || !c._enabledActive || c._destroyRequested) continue;
            c._started = true;
            if (c._typeInfo.Has(LifecycleMoments.Start)) Invoke(c, LifecycleMoments.Start);
            if (c._enabledActive && !c._destroyRequested) AddToFrameLists(c);
        }
        _startWork.Clear();
    }

    private void RunPhysicsSteps(float scaled)
    {
        var t = TimeState;
        if (scaled <= 0f) return;
        t.PhysicsAccumulator += scaled;
        // A long frame is cut to the maximum step, so physics never spirals to catch up.
        // The frame step was already cut to MaximumDeltaTime before scaling, so a sped-up game may
        // need proportionally more steps to keep physics time with frame time.
        var maxSteps = (int)MathF.Ceiling(t.MaximumDeltaTime * MathF.Max(1f, t.TimeScale) / t.FixedDeltaTime - 1e-4f);
        var steps = 0;
        while (t.PhysicsAccumulator >= t.FixedDeltaTime - 1e-7 && steps < maxSteps)
        {
            t.PhysicsAccumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            steps++;
            t.InFixedStep = true;
            try
            {
                _fixedUpdate.Run(new FixedUpdateInvoker());
                foreach (var s in _subsystemStages) s.OnPhysicsStep(t.FixedDeltaTime);
                foreach (var s in _subsystemStages) s.OnAfterPhysicsStep(t.FixedDeltaTime);
                Routines.RunFixedPhase();
            }
            finally
            {
                t.InFixedStep = false;
            }
        }
        if (steps == maxSteps && t.PhysicsAccumulator > t.FixedDeltaTime) t.PhysicsAccumulator = 0;
    }

    /// <summary>Calls one lifecycle moment; an exception is logged and the frame goes on.</summary>
    internal static void Invoke(Component c, LifecycleMoments moment)
    {
        try
        {
            c.InvokeMoment(moment);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c);
        }
    }

    internal void OnComponentEnabled(Component c)
    {
        if (c._started) AddToFrameLists(c);
        else _startQueue.Add(c);
    }

    private void AddToFrameLists(Component c)
    {
        var info = c._typeInfo;
        if (info.Has(LifecycleMoments.FixedUpdate)) _fixedUpdate.Add(c);
        if (info.Has(LifecycleMoments.Update)) _update.Add(c);
        if (info.Has(LifecycleMoments.LateUpdate)) _lateUpdate.Add(c);
    }

    internal void RemoveFromFrameLists(Component c)
    {
        var info = c._typeInfo;
        if (info.Has(LifecycleMoments.FixedUpdate)) _fixedUpdate.Remove(c);
        if (info.Has(LifecycleMoments.Update)) _update.Remove(c);
        if (info.Has(LifecycleMoments.LateUpdate)) _lateUpdate.Remove(c);
    }

    internal void OnComponentDisabled(Component c)
    {
        if (c._started) RemoveFromFrameLists(c);
        if (c is Behaviour b) Routines.StopAll(b);
    }

    internal List<Component> RentComponentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<Component>();

    internal void ReturnComponentList(List<Component> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    /// <summary>Runs creation, enable and disable for the given components in execution order.</summary>
    internal void RunActivation(List<Component> changed)
    {
        changed.Sort(CompareOrder);
        foreach (var c in changed) c.RefreshActivation();
        ReturnComponentList(changed);
    }

    /// <summary>Builds a hierarchy without running it; creation and enable run, in order, when the scope ends.</summary>
    internal ActivationScope DeferActivation(GameObject? root = null) => new(this, root);

    internal readonly struct ActivationScope(EngineRuntime runtime, GameObject? root) : IDisposable
    {
        private readonly bool _active = Begin(runtime);

        private static bool Begin(EngineRuntime r)
        {
            r._activationDeferral++;
            return true;
        }

        public void Dispose()
        {
            if (!_active) return;
            runtime._activationDeferral--;
            if (root is not null && runtime._activationDeferral == 0) root.RefreshHierarchyActivation();
        }
    }

    internal void ActivateRoots(Scene scene)
    {
        var changed = RentComponentList();
        foreach (var root in scene._roots.ToArray())
        {
            root._activeInHierarchy = root.ComputeActiveInHierarchy();
            CollectForActivation(root, changed);
        }
        RunActivation(changed);
    }

    private static void CollectForActivation(GameObject go, List<Component> changed)
    {
        go._activeInHierarchy = go.ComputeActiveInHierarchy();
        if (go._activeInHierarchy)
        {
            foreach (var c in go._components)
            {
                if (!c._tornDown) changed.Add(c);
            }
        }
        foreach (var child in go.Transform._children) CollectForActivation(child.GameObject, changed);
    }

    internal static int CompareOrder(Component a, Component b)
    {
        var byOrder = a._typeInfo.Order.CompareTo(b._typeInfo.Order);
        return byOrder != 0 ? byOrder : a._creationIndex.CompareTo(b._creationIndex);
    }

    /// <summary>Destroy requests and the teardown of objects and scenes.</summary>
    internal ObjectTeardown Teardown { get; }

    internal void ForgetStart(Component c) => _startQueue.Remove(c);

    // Application notifications.

    /// <summary>Tells the components the application was paused or resumed.</summary>
    public void SendPause(bool paused)
    {
        if (!Input.InFrame) Input.Recorder?.Notice(RecordedEventKind.Pause, paused);
        IsPaused = paused;
        Broadcast(LifecycleMoments.ApplicationPause, c => c.InvokeApplicationPause(paused));
    }

    /// <summary>Tells the components the application gained or lost focus.</summary>
    public void SendFocus(bool focused)
    {
        if (!Input.InFrame) Input.Recorder?.Notice(RecordedEventKind.Focus, focused);
        IsFocused = focused;
        Broadcast(LifecycleMoments.ApplicationFocus, c => c.InvokeApplicationFocus(focused));
    }

    /// <summary>Sends the quit notice and commits the store; the host then ends the run.</summary>
    public void SendQuit()
    {
        if (!Input.InFrame) Input.Recorder?.Notice(RecordedEventKind.Quit, true);
        QuitRequested = true;
        Broadcast(LifecycleMoments.ApplicationQuit, c => c.InvokeMoment(LifecycleMoments.ApplicationQuit));
        try
        {
            if (!Preferences.TrySaveNow())
                Log.Warning($"Progress of this run could not be saved at quit ({Preferences.SaveProblem}).");
        }
        catch (Exception ex)
        {
            Log.Error($"Preferences could not be saved at quit: {ex.Message}");
        }
    }

    internal void RequestQuit() => QuitRequested = true;

    private void Broadcast(LifecycleMoments moment, Action<Component> call)
    {
        var targets = new List<Component>();
        Scenes.FindAll(targets, includeInactive: false);
        targets.RemoveAll(c => !c._enabledActive || !c._typeInfo.Has(moment));
        targets.Sort(CompareOrder);
        foreach (var c in targets)
        {
            try
            {
                call(c);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
    }

    public int ObjectCount => Scenes.CountObjects();

    public void Dispose()
    {
        if (IsDisposed) return;
        try
        {
            Teardown.UnloadScene(Scenes.Active);
            Teardown.UnloadScene(Scenes.Persistent);
            foreach (var s in _subsystemStages) s.OnShutdown();
            Routines.Clear();
        }
        finally
        {
            IsDisposed = true;
            Preferences.Dispose();
            if (s_current.Value == this) s_current.Value = null;
        }
    }
}
