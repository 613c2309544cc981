using System.Diagnostics.CodeAnalysis;

namespace KiruGames;

/// <summary>A registry of services keyed by the type named in each call.</summary>
public interface IServiceLocator
{
    /// <summary>Raised after a service is registered, once its waiting requests are served.</summary>
    event Action<IService>? RegisteredEvent;

    /// <summary>Raised after a service is unregistered.</summary>
    event Action<IService>? UnregisteredEvent;

    /// <summary>Whether a service is registered under T's key.</summary>
    bool Has<T>() where T : class, IService;

    /// <summary>The service registered under T's key, or null.</summary>
    [SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "The locator's familiar verb; these assemblies are used from C# only.")]
    T? Get<T>() where T : class, IService;

    /// <summary>Calls back at once when a service of T is registered, else when one arrives.</summary>
    void Request<T>(Action<T> callback) where T : class, IService;

    /// <summary>Stores the service under T's key unless that key is taken; the first registration stays.</summary>
    void Register<T>(T service) where T : class, IService;

    /// <summary>Removes the service under T's key and reports it; nothing when the key is free.</summary>
    void Unregister<T>() where T : class, IService;

    /// <summary>The same as <see cref="Unregister{T}()"/>; the argument is not compared.</summary>
    void Unregister<T>(T service) where T : class, IService;
}
