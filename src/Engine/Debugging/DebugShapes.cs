using System.Numerics;

namespace Engine;

/// <summary>
/// Debug lines and shapes for the overlay's debug view. While the view is off nothing is
/// recorded, so debug drawing costs nothing and shows nowhere else.
/// </summary>
public sealed class DebugShapes : EngineSubsystem
{
    private readonly List<DebugShape> _shapes = new();

    /// <summary>The shapes of the running engine.</summary>
    public static DebugShapes Current => EngineRuntime.Current.GetSubsystem<DebugShapes>();

    /// <summary>Set by the overlay while its debug view shows; shapes are recorded only then.</summary>
    public bool Enabled { get; set; }

    /// <summary>The object selected in the overlay's inspector, for shapes drawn only when selected.</summary>
    public GameObject? Selected { get; set; }

    public IReadOnlyList<DebugShape> Shapes => _shapes;

    /// <summary>Adds a line shown for <paramref name="duration"/> seconds of unscaled time (0: this frame only).</summary>
    public void AddLine(Vector3 from, Vector3 to, Color color, float duration = 0f)
        => Add(new DebugShape(DebugShapeKind.Line, from, to, Quaternion.Identity, color, ExpiryAfter(duration)));

    public void AddSolidBox(Vector3 center, Vector3 size, Quaternion rotation, Color color, float duration = 0f)
        => Add(new DebugShape(DebugShapeKind.SolidBox, center, size, rotation, color, ExpiryAfter(duration)));

    public void AddSolidSphere(Vector3 center, float radius, Color color, float duration = 0f)
        => Add(new DebugShape(DebugShapeKind.SolidSphere, center, new Vector3(radius), Quaternion.Identity, color, ExpiryAfter(duration)));

    public void Clear() => _shapes.Clear();

    protected internal override void OnFrameBegin()
    {
        // Compact in place: shapes of earlier frames whose time is over are dropped without allocating.
        var now = Time.UnscaledTimeSinceStart;
        var kept = 0;
        for (var i = 0; i < _shapes.Count; i++)
        {
            if (_shapes[i].ExpiresAt < now) continue;
            _shapes[kept++] = _shapes[i];
        }
        _shapes.RemoveRange(kept, _shapes.Count - kept);
    }

    protected internal override void OnShutdown() => _shapes.Clear();

    private void Add(DebugShape shape)
    {
        if (Enabled) _shapes.Add(shape);
    }

    private static float ExpiryAfter(float duration) => Time.UnscaledTimeSinceStart + MathF.Max(0f, duration);
}
