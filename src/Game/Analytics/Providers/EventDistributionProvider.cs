using KiruGames.Serialization;

namespace KiruGames.Analytics;

/// <summary>
/// Keeps the last few placement codes; reports them once per session when the list first fills
/// (entry) and, at the start of a new session, as the previous session's last codes (exit).
/// </summary>
public sealed partial class EventDistributionProvider : Singleton<EventDistributionProvider>, ISerializableComponent
{
    [Authored] private int _maxPlacementsCount = 3;
    [PreferenceValue] private string _distributionInfoJson = string.Empty;
    [NonSerialized] private EventDistributionInfo _currentDistributionInfo = new();
    [NonSerialized] private ApplicationSessionEventProvider? _sessionEventProvider;
    [NonSerialized] private bool _isEntryEventDispatched;

    /// <summary>The list reached its length for the first time this session.</summary>
    public event Action<EventDistributionInfo>? EntryEvent;

    /// <summary>The previous session's list, reported when a new session starts.</summary>
    public event Action<EventDistributionInfo>? ExitEvent;

    /// <summary>The live list.</summary>
    public EventDistributionInfo CurrentDistributionInfo => _currentDistributionInfo;

    protected override void Awake()
    {
        base.Awake();
        _sessionEventProvider = ApplicationSessionEventProvider.Instance;
        if (_sessionEventProvider is null) return;
        _sessionEventProvider.SessionStartEvent += OnSessionStart;
        _sessionEventProvider.SessionEndEvent += OnSessionEnd;
    }

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        if (!_sessionEventProvider.IsAlive()) return;
        _sessionEventProvider!.SessionStartEvent -= OnSessionStart;
        _sessionEventProvider.SessionEndEvent -= OnSessionEnd;
    }

    /// <summary>Records a placement code.</summary>
    public void AddPlacement(string placement)
    {
        _currentDistributionInfo.AddPlacement(placement);
        if (_currentDistributionInfo.Count == _maxPlacementsCount)
        {
            if (_isEntryEventDispatched) return;
            _isEntryEventDispatched = true;
            EntryEvent?.Invoke(_currentDistributionInfo);
        }
        else if (_currentDistributionInfo.Count > _maxPlacementsCount)
        {
            _currentDistributionInfo.RemoveAt(0);
        }
    }

    private void OnSessionStart(bool wasPaused)
    {
        if (!string.IsNullOrEmpty(_distributionInfoJson))
        {
            var stored = AnalyticsParametersJson.ReadOrWarn<EventDistributionInfo>(_distributionInfoJson, "event distribution", this);
            if (stored is not null)
            {
                stored.EnsureList();
                if (wasPaused)
                {
                    _currentDistributionInfo = stored;
                }
                else
                {
                    ExitEvent?.Invoke(stored);
                    _currentDistributionInfo.Clear();
                }
            }
            _distributionInfoJson = string.Empty;
            Save(true);
        }
        if (!wasPaused)
        {
            _isEntryEventDispatched = false;
            _currentDistributionInfo.Clear();
        }
    }

    private void OnSessionEnd()
    {
        _distributionInfoJson = AnalyticsParametersJson.Write(_currentDistributionInfo);
        Save(true);
    }
}
