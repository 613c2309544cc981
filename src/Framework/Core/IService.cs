namespace KiruGames;

/// <summary>A service that registers itself with a service locator.</summary>
public interface IService
{
    /// <summary>Registers this service with its locator.</summary>
    void RegisterService();

    /// <summary>Removes this service from its locator.</summary>
    void UnregisterService();
}
