using Engine;
using KiruGames.Tools;

namespace KiruGames;

/// <summary>
/// Advances every registered <see cref="KiruTimer"/> once per frame, before the game's components.
/// Removal waits for the start of the next frame so timers may stop or restart themselves from their callbacks.
/// </summary>
[ExecutionOrder(-100)]
public sealed class TimerUpdater : Singleton<TimerUpdater>
{
    [NonSerialized] private readonly List<KiruTimer> _timers = new(5);
    [NonSerialized] private readonly List<KiruTimer> _removeTimerRequests = new(5);
    [NonSerialized] private Action<KiruTimer>? _advance;

    /// <summary>Timers currently held, pending removals included.</summary>
    public int TimerCount => _timers.Count;

    /// <summary>Whether the updater holds the timer (a pending removal still counts).</summary>
    public bool IsRegistered(KiruTimer timer) => _timers.Contains(timer);

    /// <summary>Adds the timer once and cancels a pending removal of it.</summary>
    public void RegisterTimer(KiruTimer timer)
    {
        if (!_timers.Contains(timer)) _timers.Add(timer);
        _removeTimerRequests.Remove(timer);
    }

    /// <summary>Asks for the timer's removal at the start of the next frame.</summary>
    public void UnregisterTimer(KiruTimer timer)
    {
        if (!_removeTimerRequests.Contains(timer)) _removeTimerRequests.Add(timer);
    }

    protected override void Update()
    {
        if (_removeTimerRequests.Count > 0)
        {
            foreach (var timer in _removeTimerRequests) _timers.Remove(timer);
            _removeTimerRequests.Clear();
        }
        // Timers registered during this step join from the next frame: the iteration's end is fixed now.
        _timers.Iterate(_advance ??= Advance);
    }

    private static void Advance(KiruTimer timer)
        => timer.Update(timer.IsTimeScaleIndependent ? Time.UnscaledDeltaTime : Time.DeltaTime);
}
