namespace Game.Player;

/// <summary>
/// The items on the carer's back, bottom first, 1.15 units apart. The capacity is the largest of the
/// stored, the authored and the unlocked-type counts; "MAX" shows while the stack is full.
/// </summary>
public sealed class PlayerStackController : Behaviour
{
    public const string MaxStackCountKey = "MaxStackCount";

    /// <summary>The largest capacity a stored value may give.</summary>
    public const int MaxStackCountLimit = 100;

    /// <summary>Distance between stacked items along the holder's up axis.</summary>
    public const float ItemSpacing = 1.15f;

    private const float FeedbackGate = 0.2f;
    private static readonly Vector3 FlyerOffset = new(0f, 3f, 0f);

    [Authored] private PlayerAnimationController? _playerAnimationController;
    [Authored] private Transform? _stackTransform;
    [Authored] private int _maxStackCount;
    [Authored] private GameObject? _maxText;
    [Authored] private TextFlyer? _textFlyer;
    [NonSerialized] private bool _canShowResourceUnlockFeedback;
    [NonSerialized] private int _maxStackCountBackup;
    [NonSerialized] private List<ResourceController> _resources = new();
    [NonSerialized] private DemandManager? _demandManager;

    /// <summary>The current capacity.</summary>
    public int MaxStackCount => _maxStackCount;

    /// <summary>How many items are carried.</summary>
    public int Count => _resources.Count;

    /// <summary>The carried items, bottom first.</summary>
    public IReadOnlyList<ResourceController> Resources => _resources;

    /// <summary>The holder the items sit on.</summary>
    public Transform? StackTransform => _stackTransform;

    protected override void Awake()
    {
        _demandManager = DemandManager.Instance;
        if (_demandManager is not null) _demandManager.ResourceUnlockedEvent += OnResourceUnlocked;
    }

    protected override void Start()
    {
        _maxStackCountBackup = StoredCapacity();
        RecomputeCapacity();
        RefreshMaxLabel();
        Tweens.DelayedCall(FeedbackGate, () => _canShowResourceUnlockFeedback = true);
    }

    protected override void OnDestroy()
    {
        if (_demandManager.IsAlive()) _demandManager!.ResourceUnlockedEvent -= OnResourceUnlocked;
    }

    public bool IsStackNotFull() => _resources.Count < _maxStackCount;

    public bool HasAnythingInStack() => _resources.Count > 0;

    /// <summary>The local slot the next item will take.</summary>
    public Vector3 GetStackPosition() => SlotPosition(_resources.Count);

    /// <summary>Puts an item on top (no capacity check; sources ask first) and switches the carrying pose on.</summary>
    public void AddResource(ResourceController resource)
    {
        _resources.Add(resource);
        RefreshMaxLabel();
        resource.Transform.SetParent(_stackTransform, worldPositionStays: true);
        _playerAnimationController?.SetStack(true);
        GameSounds.Play(GameSound.ItemPop, resource.Transform.Position, 0.8f, 1f + 0.04f * (_resources.Count - 1));
    }

    /// <summary>Removes and returns the lowest item of that type, or none.</summary>
    public ResourceController? TryGetResourceType(ResourceType resourceType)
    {
        for (var i = 0; i < _resources.Count; i++)
        {
            if (_resources[i].ResourceType != resourceType) continue;
            var item = _resources[i];
            RemoveAt(i);
            return item;
        }
        return null;
    }

    /// <summary>Removes and returns the top item, or none.</summary>
    public ResourceController? GetResourceFromTop()
    {
        if (_resources.Count == 0) return null;
        var item = _resources[^1];
        RemoveAt(_resources.Count - 1);
        return item;
    }

    /// <summary>Shows or hides the holder with all items.</summary>
    public void StackState(bool state)
    {
        _stackTransform?.GameObject.SetActive(state);
        if (state && _resources.Count > 0) _playerAnimationController?.SetStack(true);
    }

    /// <summary>Sets and stores the capacity; items above it are kept.</summary>
    public void SetStackMaxCount(int count)
    {
        _maxStackCount = count;
        _maxStackCountBackup = count;
        PreferenceStore.SetInt(MaxStackCountKey, count);
        PreferenceStore.Save();
        RefreshMaxLabel();
    }

    [OverlayButton]
    public void TestResourceUnlockFeedback() => SpawnUnlockFlyer();

    private void OnResourceUnlocked()
    {
        RecomputeCapacity();
        RefreshMaxLabel();
        if (_canShowResourceUnlockFeedback) SpawnUnlockFlyer();
    }

    // A capacity beyond what a carer can hold (or below none) is a damaged save, not a reward.
    private static int StoredCapacity()
    {
        return PreferenceStore.GetInt(MaxStackCountKey, 0, 0, MaxStackCountLimit);
    }

    private void RecomputeCapacity()
    {
        var unlocked = _demandManager.IsAlive() ? _demandManager!.CountOfUnlockedResources() : 0;
        _maxStackCount = Math.Max(unlocked, Math.Max(_maxStackCountBackup, _maxStackCount));
    }

    private void SpawnUnlockFlyer()
    {
        var flyer = _textFlyer.IsAlive() ? _textFlyer : TextFlyer.Instance;
        flyer?.SpawnFlyer(Transform.Position + FlyerOffset, 1, true);
    }

    private void RemoveAt(int index)
    {
        var item = _resources[index];
        item.Transform.SetParent(null, worldPositionStays: true);
        _resources.RemoveAt(index);
        RefreshMaxLabel();
        if (_resources.Count == 0)
        {
            _playerAnimationController?.SetStack(false);
            return;
        }
        for (var i = 0; i < _resources.Count; i++) _resources[i].Transform.LocalPosition = SlotPosition(i);
    }

    private void RefreshMaxLabel()
    {
        if (_maxText is null) return;
        var full = _resources.Count >= _maxStackCount;
        if (_maxText.ActiveSelf != full) _maxText.SetActive(full);
    }

    private static Vector3 SlotPosition(int index) => new(0f, ItemSpacing * index, 0f);
}
