namespace Game.World;

/// <summary>
/// A child's demand cycle: asleep for a wait, then crying for an unlocked type until the player serves
/// it, then happy (and paying) for 3.5 s, then asleep again.
/// </summary>
public sealed class ChildController : Behaviour
{
    private const float FirstDemandWait = 1f;
    private const float MoneyDropDistance = 2f;
    private const float MoneyDropHeight = 0.15f;

    [Authored] private PlayerInteractionController? _playerInteractionController;
    [Authored] private ChildVisualController? _childVisualController;
    [Authored] private InteractableMoneyController? _interactionMoneyController;
    [Authored] private float _minWaitTime = 3f;
    [Authored] private float _maxWaitTime = 6f;
    [Authored] private bool _firstDemand;
    [Authored] private int _moneyPayForMilk = 10;
    [Authored] private int _moneyPayForDiaper = 15;
    [Authored] private int _moneyPayForPacifier = 20;
    [NonSerialized] private ResourceType _demandType;
    [NonSerialized] private bool _haveDemand;
    [NonSerialized] private bool _isServing;
    [NonSerialized] private Sequence? _waitSequence;
    [NonSerialized] private DemandManager? _demandManager;

    /// <summary>Raised when a served item has arrived, with the amount the child pays.</summary>
    public event Action<ChildController, int>? ServedEvent;

    public bool HaveDemand => _haveDemand;

    public ResourceType DemandType => _demandType;

    /// <summary>The child's zone, where the player stands to serve it.</summary>
    public PlayerInteractionController? Zone => _playerInteractionController;

    /// <summary>The price this child pays for an item of the type.</summary>
    public int PriceOf(ResourceType type) => type switch
    {
        ResourceType.Pacifier => _moneyPayForPacifier,
        ResourceType.Diaper => _moneyPayForDiaper,
        _ => _moneyPayForMilk,
    };

    protected override void Awake() => _demandManager = DemandManager.Instance;

    protected override void OnEnable()
    {
        _playerInteractionController?.AddPlayerStayAction(Serve);
        StartDemandWait();
    }

    protected override void OnDisable()
    {
        _playerInteractionController?.RemovePlayerStayAction(Serve);
        _waitSequence?.Kill();
        _waitSequence = null;
        // A child switched off while crying starts over asleep when it comes back; an item already in
        // the air still settles the demand when it lands.
        if (!_isServing) _haveDemand = false;
    }

    private void StartDemandWait()
    {
        var wait = GameRandom.Range(_minWaitTime, _maxWaitTime);
        if (_firstDemand)
        {
            _firstDemand = false;
            wait = FirstDemandWait;
        }
        _waitSequence?.Kill();
        _waitSequence = Tweens.Sequence()
            .AppendInterval(wait)
            .AppendCallback(OpenDemand);
    }

    private void OpenDemand()
    {
        var manager = _demandManager.IsAlive() ? _demandManager : DemandManager.Instance;
        var unlocked = manager?.GetUnlockedResources();
        _demandType = unlocked is { Length: > 0 } ? unlocked[GameRandom.Range(0, unlocked.Length)] : ResourceType.Milk;
        _childVisualController?.ShowDemand(_demandType);
        _haveDemand = true;
    }

    private void Serve()
    {
        // A second stay while the served item is still in the air must not take another one.
        if (!_haveDemand || _isServing) return;
        var player = _playerInteractionController?.GetPlayerController();
        var item = player?.TryGetResourceType(_demandType);
        if (item is null) return;
        _isServing = true;
        item.JumpTo(Transform.Position, () => OnItemArrived(item));
    }

    private void OnItemArrived(ResourceController item)
    {
        _isServing = false;
        if (_childVisualController is not null) _childVisualController.HideDemand(StartDemandWait);
        else StartDemandWait();
        EngineObject.Destroy(item.GameObject);
        _haveDemand = false;
        SpawnMoney();
    }

    private void SpawnMoney()
    {
        var amount = PriceOf(_demandType);
        ServedEvent?.Invoke(this, amount);
        if (_interactionMoneyController is null) return;
        var d = GameRandom.InsideUnitCircle;
        d = d.Length() > 0.00001f ? Vector2.Normalize(d) : Vector2.Zero;
        var p = Transform.Position;
        var money = EngineObject.Instantiate(_interactionMoneyController, p, GameRandom.Rotation);
        money.Configure(amount);
        money.JumpTo(new Vector3(p.X + MoneyDropDistance * d.X, MoneyDropHeight, p.Z + MoneyDropDistance * d.Y));
    }
}
