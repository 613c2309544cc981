namespace Game.World;

/// <summary>
/// The mat on the floor where the carer stands to fill up at a station: always visible, so a new player
/// sees where to stand, and lit (brighter, gently pulsing) while the station fills the stack.
/// </summary>
public sealed class PickupSpot : Behaviour
{
    [Authored] private SourceController? _source;
    [Authored] private Renderer? _renderer;
    [Authored] private Color _idleColor = new(1f, 0.96f, 0.85f, 1f);
    [Authored] private Color _litColor = new(1f, 0.76f, 0.24f, 1f);
    [Authored] private float _fadeSpeed = 6f;
    [Authored] private float _pulseSpeed = 7f;
    [NonSerialized] private float _lit;
    [NonSerialized] private Material? _material;

    /// <summary>How lit the spot is, 0 (idle) to 1 (the station is filling).</summary>
    public float Lit => _lit;

    /// <summary>The colour the spot shows now.</summary>
    public Color CurrentColor => _material?.Color ?? _idleColor;

    protected override void Start()
    {
        if (_renderer is null) return;
        _material = _renderer.Material;
        _material.Color = _idleColor;
    }

    protected override void LateUpdate()
    {
        if (_material is null) return;
        var target = _source is not null && _source.IsProducing ? 1f : 0f;
        var step = Time.DeltaTime * _fadeSpeed;
        _lit = _lit < target ? MathF.Min(target, _lit + step) : MathF.Max(target, _lit - step);
        var pulse = 0.85f + 0.15f * MathF.Sin(Time.TimeSinceStart * _pulseSpeed);
        _material.Color = Color.Lerp(_idleColor, _litColor, _lit * pulse);
    }
}
