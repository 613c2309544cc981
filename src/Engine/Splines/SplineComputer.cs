using System.Numerics;

namespace Engine.Splines;

/// <summary>
/// A spline in the scene: control points authored in the object's own space, answered in world
/// space. The world-space curve is rebuilt only when the object has moved, turned or been rescaled.
/// </summary>
public sealed class SplineComputer : Behaviour
{
    [Authored] private List<Vector3> _points = new();
    [Authored] private bool _closed;
    [Authored] private int _samplesPerSpan = 16;

    [NonSerialized] private Spline? _spline;
    [NonSerialized] private Matrix4x4 _builtFor;
    [NonSerialized] private Vector3[] _worldPoints = [];

    /// <summary>The control points in the object's own space; call <see cref="Rebuild"/> after changing them.</summary>
    public List<Vector3> Points => _points;

    /// <summary>Total length in world units.</summary>
    public float Length => World()?.Length ?? 0f;

    /// <summary>Replaces the control points (own space) and rebuilds.</summary>
    public void SetPoints(IEnumerable<Vector3> points, bool closed = false)
    {
        _points = new List<Vector3>(points);
        _closed = closed;
        Rebuild();
    }

    /// <summary>Forgets the built curve so the next question rebuilds it from the control points.</summary>
    public void Rebuild() => _spline = null;

    /// <summary>The nearest point of the spline over its whole length; the object's own position when it has no points.</summary>
    public SplineSample Project(Vector3 worldPoint)
        => World() is { } s ? s.Project(worldPoint) : new SplineSample(Transform.Position, Transform.Forward, 0f);

    /// <summary>The point at a fraction (0 to 1) of the spline's length.</summary>
    public SplineSample Evaluate(float percent)
        => World() is { } s ? s.Evaluate(percent) : new SplineSample(Transform.Position, Transform.Forward, 0f);

    /// <summary>The position at a fraction (0 to 1) of the spline's length.</summary>
    public Vector3 EvaluatePosition(float percent) => Evaluate(percent).Position;

    private Spline? World()
    {
        if (_points.Count == 0) return null;
        var matrix = Transform.LocalToWorldMatrix;
        if (_spline is not null && matrix == _builtFor) return _spline;
        if (_worldPoints.Length != _points.Count) _worldPoints = new Vector3[_points.Count];
        for (var i = 0; i < _points.Count; i++) _worldPoints[i] = Vector3.Transform(_points[i], matrix);
        if (_spline is null) _spline = new Spline(_worldPoints, _closed, Math.Max(1, _samplesPerSpan));
        else _spline.SetPoints(_worldPoints, _closed, Math.Max(1, _samplesPerSpan));
        _builtFor = matrix;
        return _spline;
    }
}
