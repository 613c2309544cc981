using Engine;

namespace KiruGames;

/// <summary>
/// A scene registry of services keyed by the static type named in each call, so a service registered under
/// an interface and under its class has two keys. Waiting requests are served, in request order, before
/// <see cref="RegisteredEvent"/> is raised.
/// </summary>
[ExecutionOrder(-100)]
public sealed class ServiceLocator : Behaviour, IServiceLocator
{
    private static int s_lastTypeKey;

    [NonSerialized] private readonly Dictionary<int, IService> _services = new();
    [NonSerialized] private readonly Dictionary<int, List<Action<IService>>> _requests = new();

    /// <inheritdoc/>
    public event Action<IService>? RegisteredEvent;

    /// <inheritdoc/>
    public event Action<IService>? UnregisteredEvent;

    /// <inheritdoc/>
    public bool Has<T>() where T : class, IService => _services.ContainsKey(ServiceTypeKey<T>.Value);

    /// <inheritdoc/>
    public T? Get<T>() where T : class, IService
        => _services.TryGetValue(ServiceTypeKey<T>.Value, out var service) ? (T)service : null;

    /// <inheritdoc/>
    public void Request<T>(Action<T> callback) where T : class, IService
    {
        ArgumentNullException.ThrowIfNull(callback);
        var key = ServiceTypeKey<T>.Value;
        if (_services.TryGetValue(key, out var service))
        {
            callback((T)service);
            return;
        }
        if (!_requests.TryGetValue(key, out var waiting)) _requests[key] = waiting = new List<Action<IService>>();
        waiting.Add(s => callback((T)s));
    }

    /// <inheritdoc/>
    public void Register<T>(T service) where T : class, IService
    {
        ArgumentNullException.ThrowIfNull(service);
        var key = ServiceTypeKey<T>.Value;
        if (!_services.TryAdd(key, service)) return;
        if (_requests.Remove(key, out var waiting))
        {
            foreach (var callback in waiting) callback(service);
        }
        RegisteredEvent?.Invoke(service);
    }

    /// <inheritdoc/>
    public void Unregister<T>() where T : class, IService
    {
        if (_services.Remove(ServiceTypeKey<T>.Value, out var removed)) UnregisteredEvent?.Invoke(removed);
    }

    /// <inheritdoc/>
    public void Unregister<T>(T service) where T : class, IService => Unregister<T>();

    internal static int NextTypeKey() => Interlocked.Increment(ref s_lastTypeKey);
}
