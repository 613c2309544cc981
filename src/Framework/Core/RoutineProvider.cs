using Engine;

namespace KiruGames;

/// <summary>A scene object that survives scene changes, on which plain objects run their resumable routines.</summary>
public sealed class RoutineProvider : Singleton<RoutineProvider>
{
    protected override void Awake()
    {
        var existing = RegisteredInstance;
        if (existing is not null && existing != this)
        {
            Destroy(GameObject);
            return;
        }
        base.Awake();
        Transform.SetParent(null);
        DontDestroyOnLoad(GameObject);
    }
}
