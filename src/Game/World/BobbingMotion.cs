namespace Game.World;

/// <summary>Bobs an object up and down forever around where it was placed, as a "come here" marker does.</summary>
public sealed class BobbingMotion : Behaviour
{
    [Authored] private float _height = 0.35f;
    [Authored] private float _duration = 0.55f;
    [NonSerialized] private Vector3 _rest;
    [NonSerialized] private bool _hasRest;
    [NonSerialized] private Tweener<Vector3>? _bob;

    protected override void OnEnable()
    {
        if (!_hasRest)
        {
            _rest = Transform.LocalPosition;
            _hasRest = true;
        }
        Transform.LocalPosition = _rest;
        _bob = Transform.DOLocalMove(_rest + new Vector3(0f, _height, 0f), _duration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        _bob?.Kill();
        _bob = null;
    }
}
