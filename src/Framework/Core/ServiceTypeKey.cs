namespace KiruGames;

/// <summary>A stable number per service type named in a call; distinct types never share one.</summary>
internal static class ServiceTypeKey<T>
{
    public static readonly int Value = ServiceLocator.NextTypeKey();
}
