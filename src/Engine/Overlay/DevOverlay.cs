using System.Diagnostics;

namespace Engine.Overlay;

/// <summary>
/// The developer overlay of a run: F1 opens it over the game. Its windows show the scene tree with
/// active flags, the selected object's components (fields editable where the type allows, Test… and
/// marked operations as buttons), the preference store, the log's tail and frame timings. While the
/// pointer is over one of its windows the event system reports the pointer as over a widget.
/// </summary>
public sealed class DevOverlay : EngineSubsystem
{
    private readonly char[] _typed = new char[64];
    private int _typedCount;
    private float _scroll;
    private long _frameStart;
    private float _drawMilliseconds;
    private int _layoutWidth, _layoutHeight;
    private readonly Func<System.Numerics.Vector2, bool> _hitTest;
    private long _dispatchesBefore, _drawsBefore;

    public DevOverlay()
    {
        Gui = new OverlayGui(AtlasOverlayFont.TryDefault());
        SceneTree = new SceneTreePanel(this);
        Inspector = new InspectorPanel(this);
        Preferences = new PreferencePanel();
        LogPanel = new LogPanel(this);
        TimingsPanel = new TimingsPanel(this);
        Log.MessageLogged += OnMessage;
        _hitTest = p => IsOpen && Gui.HitTest(p / Scale);
    }

    /// <summary>Draws after the UI's draw list is built.</summary>
    public override int Order => 1100;

    /// <summary>The run's overlay.</summary>
    public static DevOverlay Current => EngineRuntime.Current.GetSubsystem<DevOverlay>();

    public OverlayGui Gui { get; }
    public SceneTreePanel SceneTree { get; }
    public InspectorPanel Inspector { get; }
    public PreferencePanel Preferences { get; }
    public LogPanel LogPanel { get; }
    public TimingsPanel TimingsPanel { get; }
    public OverlayLogTail LogTail { get; } = new();
    public OverlayTimings Timings { get; } = new();

    /// <summary>Where the CPU frame time is read, in <see cref="Stopwatch"/> ticks; tests put a steady clock here.</summary>
    public Func<long> Timestamp { get; set; } = Stopwatch.GetTimestamp;

    public bool IsOpen { get; private set; }

    /// <summary>Kernel dispatches and procedural draws recorded in the last frame.</summary>
    public (int Dispatches, int Draws) GpuWork { get; private set; }

    /// <summary>The object whose components the inspector shows.</summary>
    public GameObject? Selected => Inspector.Target;

    /// <summary>Frame counter of the last build of <see cref="OverlayGui.Mesh"/>.</summary>
    public int BuiltFrame { get; private set; } = -1;

    /// <summary>Opens the overlay; its debug view shows the scene's debug shapes while it is open.</summary>
    public void Open()
    {
        IsOpen = true;
        EventSystem.Current.PointerBlocker = _hitTest;
        DebugShapes.Current.Enabled = true;
    }

    /// <summary>Hides the overlay.</summary>
    public void Close()
    {
        IsOpen = false;
        EngineRuntime.Current.Input.KeysCaptured = false;
        var shapes = DebugShapes.Current;
        shapes.Enabled = false;
        shapes.Selected = null;
        shapes.Clear();
    }

    /// <summary>Opens a closed overlay or closes an open one (F1).</summary>
    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    /// <summary>Shows an object in the inspector (null for none).</summary>
    public void Select(GameObject? target) => Inspector.Show(target);

    /// <summary>Text typed this frame (the desktop host forwards text input; tests call it directly).</summary>
    public void TypeText(ReadOnlySpan<char> text)
    {
        foreach (var ch in text)
            if (_typedCount < _typed.Length) _typed[_typedCount++] = ch;
    }

    /// <summary>Mouse wheel movement this frame (positive scrolls up).</summary>
    public void AddScroll(float amount) => _scroll += amount;

    /// <summary>The renderer's drawing time of the last frame, for the timings graph.</summary>
    public void ReportDrawMilliseconds(float milliseconds) => _drawMilliseconds = milliseconds;

    protected internal override void OnFrameBegin()
    {
        _frameStart = Timestamp();
        if (EngineRuntime.Current.Input.GetKeyDown(KeyCode.F1)) Toggle();
        // The frame's stages are timed only while someone looks at them.
        EngineRuntime.Current.FrameStages.ShownInOverlay = IsOpen;
    }

    protected internal override void OnAfterLateUpdate()
    {
        if (IsOpen) Build();
        _typedCount = 0;
        _scroll = 0f;
    }

    protected internal override void OnFrameEnd()
    {
        var cpu = (float)((Timestamp() - _frameStart) * 1000.0 / Stopwatch.Frequency);
        var gpu = GpuDevice.HasCurrent ? (float)GpuDevice.Current.TakeGpuMilliseconds() : 0f;
        Timings.Add(cpu, _drawMilliseconds, gpu);
        GpuWork = ((int)(GpuStats.Dispatches - _dispatchesBefore), (int)(GpuStats.DrawsRecorded - _drawsBefore));
        _dispatchesBefore = GpuStats.Dispatches;
        _drawsBefore = GpuStats.DrawsRecorded;
    }

    protected internal override void OnShutdown() => Log.MessageLogged -= OnMessage;

    /// <summary>
    /// Screen pixels per overlay unit: the display's density over 96, in quarter steps from 1 to 4,
    /// so text and widgets keep their size in points on a dense display.
    /// </summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Lays out and draws every window into <see cref="OverlayGui.Mesh"/> now, in overlay units.</summary>
    public void Build()
    {
        var input = EngineRuntime.Current.Input;
        Scale = Math.Clamp(MathF.Round(Screen.Dpi / 96f * 4f) / 4f, 1f, 4f);
        var width = Math.Max((int)(Screen.Width / Scale), 320);
        var height = Math.Max((int)(Screen.Height / Scale), 240);
        if (width != _layoutWidth || height != _layoutHeight) Layout(width, height);
        Gui.BeginFrame(width, height, input.PointerPosition / Scale, input.PointerDown, input.PointerHeld, input.PointerUp, _scroll,
            _typed.AsSpan(0, _typedCount), input.GetKeyDown(KeyCode.Backspace), input.GetKeyDown(KeyCode.Return), input.GetKeyDown(KeyCode.Escape));
        SceneTree.Draw(Gui);
        Inspector.Draw(Gui);
        Preferences.Draw(Gui);
        LogPanel.Draw(Gui);
        TimingsPanel.Draw(Gui);
        Gui.EndFrame();
        DebugShapes.Current.Selected = Selected;
        // Typing into a field must not also steer the game.
        input.KeysCaptured = Gui.HasKeyboardFocus;
        BuiltFrame = Time.FrameCount;
    }

    private void Layout(int width, int height)
    {
        _layoutWidth = width;
        _layoutHeight = height;
        var margin = 8f;
        if (width < NarrowWidth)
        {
            LayoutStacked(width, height, margin);
            return;
        }
        var column = MathF.Min(340f, (width - 4 * margin) / 3f);
        var lower = MathF.Min(220f, height * 0.3f);
        var upper = height - lower - 3 * margin;
        SceneTree.Window.Rect = new Rect(margin, margin, column, upper);
        // A tall window shows every frame stage and render pass under the graph; a short one scrolls them.
        var timings = height >= 900 ? 320f : 150f;
        Inspector.Window.Rect = new Rect(width - column - margin, margin, column, upper - timings - margin);
        TimingsPanel.Window.Rect = new Rect(width - column - margin, margin + upper - timings, column, timings);
        Preferences.Window.Rect = new Rect(margin, height - lower - margin, column, lower);
        LogPanel.Window.Rect = new Rect(column + 2 * margin, height - lower - margin, width - column - 3 * margin, lower);
    }

    // Below this width three columns crop the inspector, the preference keys and the log (a portrait phone window).
    private const float NarrowWidth = 900f;

    /// <summary>A narrow window stacks the panels in one full-width column, each a share of the height.</summary>
    private void LayoutStacked(int width, int height, float margin)
    {
        var w = width - 2 * margin;
        var free = height - 6 * margin;
        var y = margin;
        Rect Next(float share)
        {
            var r = new Rect(margin, y, w, free * share);
            y += free * share + margin;
            return r;
        }
        SceneTree.Window.Rect = Next(0.2f);
        Inspector.Window.Rect = Next(0.26f);
        TimingsPanel.Window.Rect = Next(0.22f);
        Preferences.Window.Rect = Next(0.14f);
        LogPanel.Window.Rect = Next(0.18f);
    }

    private void OnMessage(LogEntry entry) => LogTail.Add(entry);
}
