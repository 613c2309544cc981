namespace Game.World;

/// <summary>
/// The registry of resource types available in the world: a type is unlocked by the first active
/// source of it, and children only ask for unlocked types.
/// </summary>
public sealed class DemandManager : Singleton<DemandManager>
{
    private List<ResourceType> _unlockedResourceTypesList = new();

    /// <summary>Raised when a type is unlocked for the first time.</summary>
    public event Action? ResourceUnlockedEvent;

    protected override void Awake()
    {
        _unlockedResourceTypesList = new List<ResourceType>(3);
        base.Awake();
    }

    /// <summary>Adds the type if it is new and raises <see cref="ResourceUnlockedEvent"/>; a known type changes nothing.</summary>
    public void UnlockResourceType(ResourceType resourceType)
    {
        if (_unlockedResourceTypesList.Contains(resourceType)) return;
        _unlockedResourceTypesList.Add(resourceType);
        ResourceUnlockedEvent?.Invoke();
    }

    /// <summary>A copy of the unlocked types in unlock order.</summary>
    public ResourceType[] GetUnlockedResources() => _unlockedResourceTypesList.ToArray();

    public int CountOfUnlockedResources() => _unlockedResourceTypesList.Count;
}
