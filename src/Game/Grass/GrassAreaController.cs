namespace Game.Grass;

/// <summary>On the grass area: marks the mowing area active while the area is switched on and there.</summary>
public sealed class GrassAreaController : Behaviour
{
    [NonSerialized] private GrassAreaManager? _grassAreaManager;

    protected override void Awake() => _grassAreaManager = GrassAreaManager.Instance;

    protected override void OnEnable()
    {
        if (_grassAreaManager.IsAlive()) _grassAreaManager!.ActivateArea(true);
    }

    protected override void OnDestroy()
    {
        if (_grassAreaManager.IsAlive()) _grassAreaManager!.ActivateArea(false);
    }
}
