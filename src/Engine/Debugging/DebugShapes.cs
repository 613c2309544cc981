using System.Numerics;

namespace Engine.Debugging;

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

    /// <summary>Adds a filled box shown for <paramref name="duration"/> seconds of unscaled time (0: this frame only).</summary>
    public void AddSolidBox(Vector3 center, Vector3 size, Quaternion rotation, Color color, float duration = 0f)
        => Add(new DebugShape(DebugShapeKind.SolidBox, center, size, rotation, color, ExpiryAfter(duration)));

    /// <summary>Adds a filled sphere shown for <paramref name="duration"/> seconds of unscaled time (0: this frame only).</summary>
    public void AddSolidSphere(Vector3 center, float radius, Color color, float duration = 0f)
        => Add(new DebugShape(DebugShapeKind.SolidSphere, center, new Vector3(radius), Quaternion.Identity, color, ExpiryAfter(duration)));

    /// <summary>Removes every shape at once.</summary>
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

    /// <summary>Hands the recorded shapes to the debug lines the renderer draws, as wire outlines.</summary>
    protected internal override void OnAfterLateUpdate()
    {
        if (!Enabled) return;
        var lines = DebugLines.Current;
        foreach (var shape in _shapes)
        {
            switch (shape.Kind)
            {
                case DebugShapeKind.Line:
                    lines.Add(shape.A, shape.B, shape.Color, 0f, depthTest: true);
                    break;
                case DebugShapeKind.SolidBox:
                    AddBoxOutline(lines, shape);
                    break;
                case DebugShapeKind.SolidSphere:
                    AddSphereOutline(lines, shape);
                    break;
            }
        }
    }

    private static void AddBoxOutline(DebugLines lines, in DebugShape box)
    {
        var half = box.B * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var from = Corner(box, half, i);
            for (var axis = 1; axis < 8; axis <<= 1)
            {
                if ((i & axis) == 0) lines.Add(from, Corner(box, half, i | axis), box.Color, 0f, depthTest: true);
            }
        }
    }

    private static Vector3 Corner(in DebugShape box, Vector3 half, int index)
    {
        var local = new Vector3((index & 1) == 0 ? -half.X : half.X, (index & 2) == 0 ? -half.Y : half.Y, (index & 4) == 0 ? -half.Z : half.Z);
        return box.A + Vector3.Transform(local, box.Rotation);
    }

    // Three great circles read as a sphere at any angle.
    private static void AddSphereOutline(DebugLines lines, in DebugShape sphere)
    {
        const int segments = 24;
        var r = sphere.B.X;
        for (var plane = 0; plane < 3; plane++)
        {
            var previous = sphere.A + CirclePoint(plane, 0f, r);
            for (var s = 1; s <= segments; s++)
            {
                var next = sphere.A + CirclePoint(plane, s * MathF.Tau / segments, r);
                lines.Add(previous, next, sphere.Color, 0f, depthTest: true);
                previous = next;
            }
        }
    }

    private static Vector3 CirclePoint(int plane, float angle, float radius)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return plane switch
        {
            0 => new Vector3(cos, sin, 0f) * radius,
            1 => new Vector3(cos, 0f, sin) * radius,
            _ => new Vector3(0f, cos, sin) * radius,
        };
    }

    private void Add(DebugShape shape)
    {
        if (Enabled) _shapes.Add(shape);
    }

    private static float ExpiryAfter(float duration) => Time.UnscaledTimeSinceStart + MathF.Max(0f, duration);
}
