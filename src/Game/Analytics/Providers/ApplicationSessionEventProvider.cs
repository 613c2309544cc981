using KiruGames.Serialization;

namespace KiruGames;

/// <summary>
/// Turns pause, focus and quit notices into session starts and ends. A return within
/// <see cref="PauseWindowSeconds"/> of the last end continues the session.
/// </summary>
public sealed class ApplicationSessionEventProvider : Singleton<ApplicationSessionEventProvider>
{
    /// <summary>Real seconds after a session end within which a return continues it.</summary>
    public const float PauseWindowSeconds = 180f;

    [NonSerialized] private float _closeTime;
    [NonSerialized] private bool _isInSession;

    /// <summary>A session starts; true when it continues after a short pause.</summary>
    public event Action<bool>? SessionStartEvent;

    /// <summary>The current session ends.</summary>
    public event Action? SessionEndEvent;

    /// <summary>Whether a session is running.</summary>
    public bool IsInSession => _isInSession;

    protected override void Start()
    {
        if (!_isInSession) BeginSession(false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) EndSession();
        else Resume();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) Resume();
        else EndSession();
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        EndSession();
    }

    /// <summary>Whether the last session end lies less than the pause window of real time back.</summary>
    internal bool IsPaused() => _closeTime != 0f && Time.RealtimeSinceStartup - _closeTime < PauseWindowSeconds;

    private void Resume()
    {
        var wasPaused = IsPaused();
        if (!_isInSession) BeginSession(wasPaused);
    }

    private void BeginSession(bool wasPaused)
    {
        _isInSession = true;
        SessionStartEvent?.Invoke(wasPaused);
    }

    private void EndSession()
    {
        if (!_isInSession) return;
        _closeTime = Time.RealtimeSinceStartup;
        _isInSession = false;
        SessionEndEvent?.Invoke();
        // The figures stored at session end must reach the disk: a process killed in the background keeps them.
        if (Serializer.isDirty) Serializer.ForceSave();
    }
}
