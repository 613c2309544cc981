using KiruGames.Serialization;

namespace KiruGames.Analytics;

/// <summary>Counts launches of the installation and raises <see cref="FirstRunEvent"/> on the very first.</summary>
public sealed partial class TotalPlayedSessionCountProvider : Singleton<TotalPlayedSessionCountProvider>, ISerializableComponent
{
    [PreferenceValue] private int _playedSessionsCount;
    [NonSerialized] private bool _isFirstRun;

    /// <summary>Raised once, on the first frame of the first launch.</summary>
    public event Action? FirstRunEvent;

    /// <summary>Launches so far, this one included once the first frame has run.</summary>
    public int SessionsPlayed => _playedSessionsCount;

    /// <summary>True for the whole first launch.</summary>
    public bool IsFirstRun => _isFirstRun;

    protected override void Start()
    {
        var stored = _playedSessionsCount;
        _playedSessionsCount = stored + 1;
        if (stored == 0)
        {
            _isFirstRun = true;
            FirstRunEvent?.Invoke();
        }
        Save(true);
    }
}
