namespace Game.Samples;

/// <summary>Sits at a fraction of a spline's length, so the gallery shows where a spline runs.</summary>
public sealed class SplineBead : Behaviour
{
    [Authored] private SplineComputer? _spline;
    [Authored] private float _percent;

    /// <inheritdoc />
    protected override void Update()
    {
        if (_spline is null) return;
        var sample = _spline.Evaluate(_percent);
        Transform.SetPositionAndRotation(sample.Position, Rotation.LookRotation(sample.Forward, Vector3.UnitY));
    }
}
