namespace Game.UI;

/// <summary>A coloured wave that spreads under an object and fades, to draw the eye to it.</summary>
public sealed class SpriteWaveEffect : Singleton<SpriteWaveEffect>
{
    [Authored] private Renderer? _target;
    [Authored] private SpriteRenderer? _spriteRenderer;
    [Authored] private Transform? _sprite;
    [Authored] private Transform? _mask;
    [Authored] private Color _fromColor = new(1f, 1f, 1f, 0.9f);
    [Authored] private Color _toColor = new(1f, 1f, 1f, 0f);
    [Authored] private float _scaleFactor = 1.1f;
    [Authored] private float _duration = 1f;

    /// <summary>Plays the wave under the authored target.</summary>
    public void Show() => Show(_target);

    /// <summary>Plays the wave under a renderer, sized to its footprint; nothing without one.</summary>
    public void Show(Renderer? target)
    {
        if (target is null) return;
        GameObject.SetActive(true);
        var bounds = target.Bounds;
        Transform.Position = target.Transform.Position;
        Transform.LocalScale = Vector3.One;
        var ex = bounds.Extents.X;
        var ez = bounds.Extents.Z;
        if (_sprite is not null) _sprite.LocalScale = new Vector3(2f * ex + 0.6f, 2f * ez + 0.6f, 1f);
        if (_mask is not null) _mask.LocalScale = new Vector3(2f * ex, 2f * ez, 1f);
        if (_spriteRenderer is not null)
        {
            _spriteRenderer.DOKill();
            _spriteRenderer.Color = _fromColor;
            _spriteRenderer.DOColor(_toColor, _duration);
        }
        Transform.DOKill();
        Transform.DOScale(_scaleFactor, _duration).OnComplete(() => GameObject.SetActive(false));
    }
}
