namespace Game.UI;

/// <summary>Feeds the bots' race bars: every level progress bar under the group after the first, which is the player's.</summary>
public sealed class BotProgressGroupValueSetter : Singleton<BotProgressGroupValueSetter>
{
    [NonSerialized] private List<LevelProgressController> _botProgressControllers = new();

    /// <summary>How many bot bars there are.</summary>
    public int BotCount => _botProgressControllers.Count;

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        var bars = GameObject.GetComponentsInChildren<LevelProgressController>(includeInactive: true);
        _botProgressControllers = bars.Skip(1).ToList();
    }

    /// <summary>Sets one bot's bar; a bot index with no bar is reported and changes nothing.</summary>
    public void SetProgress(int botIndex, float value, bool isWithAnimation)
    {
        if (botIndex < 0 || botIndex >= _botProgressControllers.Count)
        {
            Log.Warning($"BotProgressGroupValueSetter: no bar for bot {botIndex} (there are {_botProgressControllers.Count}).");
            return;
        }
        _botProgressControllers[botIndex].SetProgress(value, isWithAnimation);
    }

    /// <summary>Empties every bot bar, in order.</summary>
    public void Reset()
    {
        var count = _botProgressControllers.Count;
        for (var i = 0; i < count; i++) _botProgressControllers[i].Reset();
    }
}
