namespace Game.Flow;

/// <summary>Erases everything stored and starts the game over from a fresh scene with a stack of 3 and 1000 money.</summary>
public sealed class GameRestartManager : Singleton<GameRestartManager>
{
    /// <summary>The stack capacity after a restart.</summary>
    public const int RestartStackCount = 3;

    /// <summary>The balance after a restart.</summary>
    public const int RestartMoneyCount = 1000;

    [Authored] private PlayerController? _playerController;
    [NonSerialized] private bool _isRestarting;

    /// <summary>True once a restart has begun in this scene.</summary>
    public bool IsRestarting => _isRestarting;

    /// <summary>Raised when the new scene has been given its starting capacity and balance.</summary>
    public static event Action? RestartCompletedEvent
    {
        add => s_restartCompleted.Value += value;
        remove => s_restartCompleted.Value -= value;
    }

    // Each run tells its own listeners.
    private static readonly RunLocal<Action?> s_restartCompleted = new();

    /// <summary>
    /// Erases the store and reloads the active scene; once loaded, its player gets the starting capacity
    /// and balance. A second call while a restart runs does nothing.
    /// </summary>
    public void RestartGame()
    {
        if (_isRestarting) return;
        _isRestarting = true;
        var scene = SceneManager.ActiveScene;
        // The old scene must write nothing after the erase: stop its routines, tweens, wallet and stored components first.
        StopScene(scene);
        PreferenceStore.DeleteAll();
        PreferenceStore.Save();
        SceneManager.LoadSceneAsync(scene.Name, OnLoaded);
    }

    private static void StopScene(Scene scene)
    {
        Tweens.KillAll();
        var roots = scene.RootObjects;
        for (var i = roots.Count - 1; i >= 0; i--) roots[i].SetActive(false);
    }

    // The player of the scene that was unloaded is gone; the new scene's own player gets the values.
    private static void OnLoaded(SceneLoadOperation operation)
    {
        var manager = Instance;
        var player = manager is not null && manager._playerController.IsAlive() ? manager._playerController : EngineObject.FindFirstObjectOfType<PlayerController>();
        if (player is null)
        {
            Log.Warning($"The scene '{operation.SceneName}' was reloaded without a player; the starting capacity and balance were not applied.");
            return;
        }
        player.SetStackMaxCount(RestartStackCount);
        player.SetMoneyCount(RestartMoneyCount);
        s_restartCompleted.Value?.Invoke();
    }
}
