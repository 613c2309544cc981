namespace Game.UI;

/// <summary>The HUD's counters, found by the kind of score they show.</summary>
public sealed class ScoreGroupUIController : Singleton<ScoreGroupUIController>
{
    [Authored] private List<ScoreUIController> _scoreUIControllers = new();

    /// <summary>The first counter of that kind takes the text; nothing happens when there is none.</summary>
    public void SetScoreText(ScoreType scoreType, string scoreText) => Find(scoreType)?.SetText(scoreText);

    /// <summary>The icon of the first counter of that kind, or none.</summary>
    public RectTransform? GetScoreTransform(ScoreType scoreType) => Find(scoreType)?.ImageTransform;

    /// <summary>Refills the list with the counters among this group's children.</summary>
    public void CollectScoreUIs()
    {
        _scoreUIControllers.Clear();
        _scoreUIControllers.AddRange(GetComponentsInChildren<ScoreUIController>(includeInactive: true));
    }

    private ScoreUIController? Find(ScoreType scoreType)
    {
        foreach (var counter in _scoreUIControllers)
        {
            if (counter.IsAlive() && counter.type == scoreType) return counter;
        }
        return null;
    }
}
