namespace Game.Flow;

/// <summary>The loading scene's only job: 0.2 s after its first frame, load the main scene by build index.</summary>
public sealed class ASyncLoader : Behaviour
{
    private const float LoadDelay = 0.2f;

    [Authored] private int _mainSceneIndex = 1;

    protected override void Start()
    {
        // The main scene's files are read and its templates built while the delay runs.
        SceneManager.PreloadScene(_mainSceneIndex);
        Tweens.DelayedCall(LoadDelay, LoadMainScene);
    }

    private void LoadMainScene()
    {
        if (_mainSceneIndex < 0 || _mainSceneIndex >= SceneManager.SceneCountInBuildSettings)
        {
            Log.Error($"The main scene index {_mainSceneIndex} is not in the build list ({SceneManager.SceneCountInBuildSettings} scenes).", this);
            return;
        }
        SceneManager.LoadSceneAsync(_mainSceneIndex);
    }
}
