namespace Game.UI;

/// <summary>Pops a panel's card in whenever the panel opens: from a smaller size to full size with a slight overshoot.</summary>
public sealed class PanelPopIn : Behaviour
{
    [Authored] private float _startScale = 0.6f;
    [Authored] private float _duration = 0.3f;
    [NonSerialized] private Tween? _pop;

    protected override void OnEnable()
    {
        _pop?.Kill();
        Transform.LocalScale = new Vector3(_startScale);
        _pop = Transform.DOScale(1f, _duration).SetEase(Ease.OutBack);
    }

    protected override void OnDisable()
    {
        // A panel closed mid-pop opens again from the start, never half grown.
        _pop?.Kill();
        _pop = null;
        Transform.LocalScale = Vector3.One;
    }
}
