namespace Game.Flow;

/// <summary>Gives the ground a colour picked at random per scene load, and puts the shared material back when the scene goes.</summary>
public sealed class ViewManager : Behaviour
{
    [Authored] private Renderer? _ground;
    [Authored] private List<LevelColors> _colors = new();
    [NonSerialized] private Color _initialColor;

    /// <inheritdoc />
    protected override void Start()
    {
        if (_ground is null) return;
        _initialColor = _ground.SharedMaterial.Color;
        SetColors();
    }

    /// <summary>Gives the ground material the colour of an entry picked uniformly; nothing without entries.</summary>
    public void SetColors()
    {
        if (_ground is null || _colors.Count == 0) return;
        _ground.SharedMaterial.Color = _colors[GameRandom.Range(0, _colors.Count)].Ground;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_ground is not null) _ground.SharedMaterial.Color = _initialColor;
    }
}
