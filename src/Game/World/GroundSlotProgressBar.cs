namespace Game.World;

/// <summary>The fill mask of a ground slot: it creeps across the plot as the price is paid.</summary>
public sealed class GroundSlotProgressBar : Behaviour
{
    private const float FillDuration = 0.05f;

    [Authored] private Transform? _maskTransform;
    [Authored] private Transform? _maskMoveToTransform;
    [NonSerialized] private int _startCostValue;
    [NonSerialized] private Tweener<Vector3>? _fill;

    /// <summary>The full price the fill is measured against.</summary>
    public int StartCostValue => _startCostValue;

    /// <summary>Sets the full price.</summary>
    public void SetCostValue(int costValue) => _startCostValue = costValue;

    /// <summary>Moves the mask for the remaining price: at the full price it rests at 0, fully paid it reaches the travel target.</summary>
    public void Fill(int currentCostValue)
    {
        if (_maskTransform is null || _maskMoveToTransform is null) return;
        var paidShare = _startCostValue > 0 ? 1f - (float)currentCostValue / _startCostValue : 1f;
        var target = new Vector3(0f, 0f, _maskMoveToTransform.LocalPosition.Z * paidShare);
        _fill?.Kill();
        _fill = _maskTransform.DOLocalMove(target, FillDuration);
    }

    protected override void Start()
    {
        if (_maskTransform is not null) _maskTransform.LocalPosition = Vector3.Zero;
    }

    protected override void OnDestroy() => _fill?.Kill();
}
