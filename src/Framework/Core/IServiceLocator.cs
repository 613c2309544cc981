namespace KiruGames;

/// <summary>A registry of services keyed by the type named in each call.</summary>
public interface IServiceLocator
{
    event Action<IService>? RegisteredEvent;

    event Action<IService>? UnregisteredEvent;

    bool Has<T>() where T : class, IService;

    T? Get<T>() where T : class, IService;

    /// <summary>Calls back at once when a service of T is registered, else when one arrives.</summary>
    void Request<T>(Action<T> callback) where T : class, IService;

    /// <summary>Stores the service under T's key unless that key is taken; the first registration stays.</summary>
    void Register<T>(T service) where T : class, IService;

    void Unregister<T>() where T : class, IService;

    /// <summary>The same as <see cref="Unregister{T}()"/>; the argument is not compared.</summary>
    void Unregister<T>(T service) where T : class, IService;
}
