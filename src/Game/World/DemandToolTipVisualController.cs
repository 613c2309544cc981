/// <summary>The speech bubble's icon: exactly the icon of the wanted type is shown.</summary>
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
        for (var i = 0; i < _demandVisualContainer.Length; i++) _demandVisualContainer[i]?.SetActive(i == (int)_resourceType);
    }
}
