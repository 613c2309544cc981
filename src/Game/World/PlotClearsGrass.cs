namespace Game.World;

/// <summary>
/// Mows the grass under a plot that appears in a lawn, so no blade stands over its name and price. It
/// cuts once, as soon as its field is set up; without a field it does nothing.
/// </summary>
public sealed class PlotClearsGrass : Behaviour
{
    [Authored] private GrassComputeScript? _field;
    [Authored] private float _radius = 2.2f;
    [Authored] private float _cutHeight = 0.02f;
    [NonSerialized] private bool _cleared;

    /// <summary>True once the grass under the plot has been cut.</summary>
    public bool IsCleared => _cleared;

    /// <summary>The lawn this plot clears.</summary>
    public GrassComputeScript? Field => _field;

    protected override void Update()
    {
        if (_cleared || !_field.IsAlive() || !_field!.IsActiveAndEnabled || !_field.IsInitialized) return;
        var at = Transform.Position;
        at.Y = _cutHeight;
        _field.UpdateCutBuffer(at, _radius);
        _cleared = true;
    }
}
