namespace KiruGames;

/// <summary>A service that registers itself with a service locator.</summary>
public interface IService
{
    void RegisterService();

    void UnregisterService();
}
