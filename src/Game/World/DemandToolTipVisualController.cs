namespace Game.World;

/// <summary>
/// The speech bubble's icon: exactly the icon of the wanted type is shown. Each icon is named after
/// its <see cref="Game.World.ResourceType"/> ("Milk", "Diaper" ...), so the list may be in any order.
/// </summary>
public sealed class DemandToolTipVisualController : Behaviour
{
    [Authored] private ResourceType _resourceType;
    [Authored] private GameObject?[] _demandVisualContainer = Array.Empty<GameObject?>();

    public ResourceType ResourceType => _resourceType;

    public void SetResourceType(ResourceType resourceType)
    {
        _resourceType = resourceType;
        Refresh();
    }

    protected override void Awake() => Refresh();

    private void Refresh()
    {
        var wanted = _resourceType.ToString();
        foreach (var icon in _demandVisualContainer) icon?.SetActive(icon.Name == wanted);
    }
}
