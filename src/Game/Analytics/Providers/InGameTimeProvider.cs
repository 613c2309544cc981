using KiruGames.Serialization;

namespace KiruGames.Analytics;

/// <summary>Real time spent in the game, for life and since the process started; frames longer than 0.1 s count as 0.1 s.</summary>
public sealed partial class InGameTimeProvider : Singleton<InGameTimeProvider>, ISerializableComponent
{
    /// <summary>The longest frame counted, in seconds.</summary>
    public const float MaxFrameSeconds = 0.1f;

    [PreferenceValue] private double _totalInGameTime;
    [NonSerialized] private double _sessionInGameTime;
    [NonSerialized] private ApplicationSessionEventProvider? _sessionEventProvider;

    /// <summary>Whole seconds in the game, for life.</summary>
    public int TotalInGameTime => (int)_totalInGameTime;

    /// <summary>Whole seconds in the game since the process started.</summary>
    public int SessionInGameTime => (int)_sessionInGameTime;

    protected override void Awake()
    {
        base.Awake();
        _sessionEventProvider = ApplicationSessionEventProvider.Instance;
        if (_sessionEventProvider is not null) _sessionEventProvider.SessionEndEvent += OnSessionEndEvent;
    }

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        if (_sessionEventProvider.IsAlive()) _sessionEventProvider!.SessionEndEvent -= OnSessionEndEvent;
    }

    protected override void Update()
    {
        var d = MathF.Min(Time.UnscaledDeltaTime, MaxFrameSeconds);
        _totalInGameTime += d;
        _sessionInGameTime += d;
    }

    private void OnSessionEndEvent() => Save(true);
}
