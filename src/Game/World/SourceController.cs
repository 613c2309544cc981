namespace Game.World;

/// <summary>
/// A station that produces items of one type, one per <c>_generateDuration</c>, while the player stays
/// in its zone and the stack has room. Its first frame unlocks its type.
/// </summary>
public sealed class SourceController : Behaviour
{
    [Authored] private PlayerInteractionController? _playerInteractionController;
    [Authored] private InGameRadialAbstractProgressBar? _progressBar;
    [Authored] private ResourceController? _reourceObject;
    [Authored] private Transform? _spawnTransform;
    [Authored] private float _generateDuration = 1f;
    [Authored] private Transform? _recourseVisualParent;
    [Authored] private Transform? _visualSpawnTransform;
    [NonSerialized] private Sequence? _generateSequence;
    [NonSerialized] private DemandManager? _demandManager;

    /// <summary>Raised for every item this source makes, as it leaves for the stack.</summary>
    public event Action<ResourceController>? ItemProducedEvent;

    /// <summary>The type this source makes, from its item template.</summary>
    public ResourceType ResourceType => _reourceObject?.ResourceType ?? ResourceType.Milk;

    /// <summary>Where the station shows its item; kept for effects that appear at the station.</summary>
    public Transform? VisualSpawnTransform => _visualSpawnTransform;

    /// <summary>True while the station is filling an item for the carer in its zone.</summary>
    public bool IsProducing => _generateSequence is not null;

    /// <summary>The zone the player stands in to collect.</summary>
    public PlayerInteractionController? Zone => _playerInteractionController;

    protected override void Awake() => _demandManager = DemandManager.Instance;

    protected override void Start()
    {
        if (_playerInteractionController is not null)
        {
            _playerInteractionController.AddPlayerStayAction(Produce);
            _playerInteractionController.AddPlayerExitAction(Stop);
        }
        PlaceDisplayModel();
        if (_reourceObject is not null) (_demandManager.IsAlive() ? _demandManager : DemandManager.Instance)?.UnlockResourceType(_reourceObject.ResourceType);
    }

    protected override void OnDestroy() => _generateSequence?.Kill();

    private void PlaceDisplayModel()
    {
        var model = _reourceObject?.GetResourceMesh();
        if (model is null || _recourseVisualParent is null) return;
        var copy = EngineObject.Instantiate(model, _recourseVisualParent, worldPositionStays: false);
        copy.Transform.LocalPosition = model.Transform.LocalPosition;
        copy.Transform.LocalScale = model.Transform.LossyScale;
        copy.SetActive(true);
    }

    private void Produce()
    {
        var player = _playerInteractionController?.GetPlayerController();
        if (player is null || !player.IsStackNotFull())
        {
            // A full stack at a station is a wrong move worth a flash of the border.
            if (player is not null) ScreenWrongActionFeedback.Instance?.ShowAndHide();
            Stop();
            return;
        }
        _progressBar?.Show();
        _progressBar?.SetValue(1f, _generateDuration);
        _generateSequence?.Kill();
        _generateSequence = Tweens.Sequence()
            .AppendInterval(_generateDuration)
            .AppendCallback(OnGenerated);
    }

    private void OnGenerated()
    {
        var player = _playerInteractionController?.GetPlayerController();
        if (_reourceObject is not null && player is not null)
        {
            var at = _spawnTransform?.Position ?? Transform.Position;
            var item = EngineObject.Instantiate(_reourceObject, at, Quaternion.Identity);
            item.JumpTo(player);
            ItemProducedEvent?.Invoke(item);
        }
        if (_playerInteractionController is not null && _playerInteractionController.IsPlayerEntered()) Produce();
    }

    private void Stop()
    {
        _progressBar?.Hide(false);
        _generateSequence?.Kill();
        _generateSequence = null;
    }
}
