using Engine;

namespace KiruGames;

/// <summary>Keeps a readable list of what the <see cref="ServiceLocator"/> on the same object holds.</summary>
[ExecutionOrder(-100)]
public sealed class ServiceLocatorDebugger : Behaviour
{
    [NonSerialized] private ServiceLocator? _serviceLocator;
    [NonSerialized] private readonly List<string> _serviceNames = new();

    /// <summary>The text forms of the registered services, in registration order.</summary>
    public IReadOnlyList<string> ServiceNames => _serviceNames;

    protected override void Awake()
    {
        _serviceLocator = GetComponent<ServiceLocator>();
        if (_serviceLocator is null) return;
        _serviceLocator.RegisteredEvent += OnRegistered;
        _serviceLocator.UnregisteredEvent += OnUnregistered;
    }

    protected override void OnDestroy()
    {
        if (_serviceLocator is null) return;
        _serviceLocator.RegisteredEvent -= OnRegistered;
        _serviceLocator.UnregisteredEvent -= OnUnregistered;
    }

    private void OnRegistered(IService service) => _serviceNames.Add(service.ToString() ?? string.Empty);

    private void OnUnregistered(IService service) => _serviceNames.Remove(service.ToString() ?? string.Empty);
}
