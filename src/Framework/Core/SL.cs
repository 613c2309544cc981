using Engine;

namespace KiruGames;

/// <summary>Class-wide facade over the scene's authored <see cref="ServiceLocator"/>; set up right after the registry.</summary>
[ExecutionOrder(-99)]
public sealed class SL : Behaviour
{
    [Authored] private ServiceLocator? _instance;
    // The registry and listeners of each run, so runs side by side keep their own services.
    private static readonly RunLocal<IServiceLocator?> s_staticInstance = new();
    private static readonly RunLocal<Action<IService>?> s_registered = new();
    private static readonly RunLocal<Action<IService>?> s_unregistered = new();
    [NonSerialized] private IServiceLocator? _subscribed;

    /// <summary>Raised after a service is registered with the facade's registry.</summary>
    public static event Action<IService>? RegisteredEvent
    {
        add => s_registered.Value += value;
        remove => s_registered.Value -= value;
    }

    /// <summary>Raised after a service is unregistered from the facade's registry.</summary>
    public static event Action<IService>? UnregisteredEvent
    {
        add => s_unregistered.Value += value;
        remove => s_unregistered.Value -= value;
    }

    /// <summary>Whether the registry holds a service under T's key.</summary>
    public static bool Has<T>() where T : class, IService => Registry.Has<T>();

    /// <summary>The registry's service under T's key, or null.</summary>
    public static T? Get<T>() where T : class, IService => Registry.Get<T>();

    /// <summary>Calls back with T's service now, or when it is registered.</summary>
    public static void Request<T>(Action<T> callback) where T : class, IService => Registry.Request(callback);

    /// <summary>Registers the service under T's key unless the key is taken.</summary>
    public static void Register<T>(T service) where T : class, IService => Registry.Register(service);

    /// <summary>Removes the service under T's key.</summary>
    public static void Unregister<T>() where T : class, IService => Registry.Unregister<T>();

    /// <summary>The same as the form without argument; the argument is not compared.</summary>
    public static void Unregister<T>(T service) where T : class, IService => Registry.Unregister(service);

    /// <summary>The registry the class-wide operations use, set by the facade's creation.</summary>
    public static IServiceLocator? StaticInstance => s_staticInstance.Value;

    /// <summary>Points the facade at a registry; for scenes built in code.</summary>
    public void SetRegistry(ServiceLocator registry) => _instance = registry;

    private static IServiceLocator Registry
        => s_staticInstance.Value ?? throw new InvalidOperationException("No service locator is set: the scene needs an SL pointing at its ServiceLocator.");

    protected override void Awake()
    {
        s_staticInstance.Value = _instance;
        _subscribed = _instance;
        if (_subscribed is null) return;
        _subscribed.RegisteredEvent += ForwardRegistered;
        _subscribed.UnregisteredEvent += ForwardUnregistered;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is null) return;
        _subscribed.RegisteredEvent -= ForwardRegistered;
        _subscribed.UnregisteredEvent -= ForwardUnregistered;
        // A facade that goes with its scene must not leave the next scene talking to a dead registry.
        if (ReferenceEquals(s_staticInstance.Value, _subscribed)) s_staticInstance.Value = null;
        _subscribed = null;
    }

    private static void ForwardRegistered(IService service) => s_registered.Value?.Invoke(service);

    private static void ForwardUnregistered(IService service) => s_unregistered.Value?.Invoke(service);
}
