using System.Collections;
using System.Globalization;
using KiruGames.Tools;

namespace KiruGames;

/// <summary>
/// A delay followed by one or more cycles of an interval, advanced by the scene's <see cref="TimerUpdater"/>.
/// Configuration calls return the timer so they chain.
/// </summary>
public sealed class KiruTimer
{
    private string? _name;
    private float _interval;
    [FloatRangeSlider(0.1f, 10f)] private FloatRange _intervalRange;
    private float _delay;
    private int _repeatCount;
    private float _updateEventInterval;
    private bool _isTimeScaleIndependent;
    private bool _useIntervalRange;
    private float _elapsedTimeWithDelay;
    private bool _isStarted;
    private bool _isCompleted;
    private bool _isDelayCompleted;
    private Action? _delayCompleteCallback;
    private Action? _timerCompleteCallback;
    private Action? _repeatStepCompleteCallback;
    private Action? _timerUpdateCallback;
    private float _lastUpdateCallElapsedTime;
    private int _currentRepeatCount;

    /// <summary>A stopped random-interval timer; the first interval is drawn now.</summary>
    public KiruTimer(FloatRange intervalRange, float delay, int repeatCount = 0, float updateEventInterval = 0f, bool isTimeScaleIndependent = false)
        : this(0f, delay, repeatCount, updateEventInterval, isTimeScaleIndependent)
    {
        SetIntervalRange(intervalRange);
        _useIntervalRange = true;
    }

    /// <summary>A stopped fixed-interval timer.</summary>
    public KiruTimer(float interval, float delay, int repeatCount = 0, float updateEventInterval = 0f, bool isTimeScaleIndependent = false)
    {
        _interval = interval;
        _delay = delay;
        _repeatCount = repeatCount;
        _currentRepeatCount = repeatCount;
        _updateEventInterval = updateEventInterval;
        _isTimeScaleIndependent = isTimeScaleIndependent;
    }

    /// <summary>Time since start, delay included, less the finished cycles; never below 0.</summary>
    public float ElapsedTimeWithDelay => _elapsedTimeWithDelay > 0f ? _elapsedTimeWithDelay : 0f;

    /// <summary>Time into the current cycle, after the delay; never below 0.</summary>
    public float ElapsedTime => _elapsedTimeWithDelay - _delay > 0f ? _elapsedTimeWithDelay - _delay : 0f;

    /// <summary>ElapsedTime over the interval, clamped to 0..1 (1 for a zero interval).</summary>
    public float NormalizedElapsedTime => _interval > 0f ? Math.Clamp(ElapsedTime / _interval, 0f, 1f) : 1f;

    /// <summary>Time left in the current cycle; slightly negative in the frame a cycle passes its end.</summary>
    public float LeftTime => _interval - ElapsedTime;

    /// <summary>The length of one cycle.</summary>
    public float Interval => _interval;

    /// <summary>Registered with the updater and advancing.</summary>
    public bool IsStarted => _isStarted;

    /// <summary>Finished; it advances again only after a restart or reset.</summary>
    public bool IsCompleted => _isCompleted;

    /// <summary>The delay has run out.</summary>
    public bool IsDelayCompleted => _isDelayCompleted;

    /// <summary>Advances with unscaled frame time.</summary>
    public bool IsTimeScaleIndependent => _isTimeScaleIndependent;

    /// <summary>Repeats forever.</summary>
    public bool IsInfiniteRepeat => _currentRepeatCount == -1;

    /// <summary>Repeats done so far: 0 in the first cycle, always 0 when repeating forever.</summary>
    public int CycleCount => _repeatCount - _currentRepeatCount;

    /// <summary>Label used only by the text form.</summary>
    public string? Name
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>A random-interval timer, started unless told otherwise.</summary>
    public static KiruTimer Create(FloatRange intervalRange, float delay = 0f, int repeatCount = 0, bool autoStart = true, float updateEventInterval = 0f)
    {
        var timer = new KiruTimer(intervalRange, delay, repeatCount, updateEventInterval);
        if (autoStart) timer.Start();
        return timer;
    }

    /// <summary>A fixed-interval timer, started unless told otherwise.</summary>
    public static KiruTimer Create(float interval, float delay = 0f, int repeatCount = 0, bool autoStart = true, float updateEventInterval = 0f)
    {
        var timer = new KiruTimer(interval, delay, repeatCount, updateEventInterval);
        if (autoStart) timer.Start();
        return timer;
    }

    /// <summary>A stopped fixed-interval timer with everything else at its default.</summary>
    public static KiruTimer Create(float interval) => new(interval, 0f);

    /// <summary>A stopped random-interval timer with everything else at its default.</summary>
    public static KiruTimer Create(FloatRange intervalRange) => new(intervalRange, 0f);

    /// <summary>Calls back once, in the frame after <paramref name="delay"/> seconds have run out.</summary>
    public static void DelayedCallback(float delay, Action callback, bool isTimeScaleIndependent)
        => new KiruTimer(0f, delay, 0, 0f, isTimeScaleIndependent).OnComplete(callback).Start();

    /// <summary>Calls back once, in scaled time, in the frame after the delay has run out.</summary>
    public static void DelayedCallback(float delay, Action callback) => DelayedCallback(delay, callback, false);

    /// <summary>Sets the time before the first cycle.</summary>
    public KiruTimer SetDelay(float delay)
    {
        _delay = delay;
        return this;
    }

    /// <summary>Sets the length of one cycle.</summary>
    public KiruTimer SetInterval(float interval)
    {
        _interval = interval;
        return this;
    }

    /// <summary>Stores the range and draws the interval from it now; random redraws need <see cref="SetUseIntervalRange"/>.</summary>
    public KiruTimer SetIntervalRange(FloatRange intervalRange)
    {
        _intervalRange = intervalRange;
        _interval = intervalRange.RandomValueInRange;
        return this;
    }

    /// <summary>Whether a new interval is drawn from the range after each repeat.</summary>
    public void SetUseIntervalRange(bool useIntervalRange) => _useIntervalRange = useIntervalRange;

    /// <summary>Lengthens the cycle.</summary>
    public KiruTimer AddInterval(float interval)
    {
        _interval += interval;
        return this;
    }

    /// <summary>Whether the timer advances with unscaled frame time.</summary>
    public KiruTimer SetTimeScaleIndependent(bool isTimeScaleIndependent)
    {
        _isTimeScaleIndependent = isTimeScaleIndependent;
        return this;
    }

    /// <summary>Cycles after the first: 0 runs one cycle, -1 repeats forever. Takes effect at the next start, restart or reset.</summary>
    public KiruTimer SetRepeatCount(int repeatCount)
    {
        _repeatCount = repeatCount;
        return this;
    }

    /// <summary>Sets the callback for the end of the delay.</summary>
    public KiruTimer OnDelayComplete(Action callback)
    {
        _delayCompleteCallback = callback;
        return this;
    }

    /// <summary>Sets the callback for completion.</summary>
    public KiruTimer OnComplete(Action callback)
    {
        _timerCompleteCallback = callback;
        return this;
    }

    /// <summary>Sets the callback for the end of a cycle that another one follows.</summary>
    public KiruTimer OnRepeatStepComplete(Action callback)
    {
        _repeatStepCompleteCallback = callback;
        return this;
    }

    /// <summary>Sets the callback called during cycles, every update interval.</summary>
    public KiruTimer OnUpdate(Action callback)
    {
        _timerUpdateCallback = callback;
        return this;
    }

    /// <summary>Starts a stopped timer; does nothing on a completed or running one.</summary>
    public KiruTimer Start()
    {
        if (_isCompleted || _isStarted) return this;
        _currentRepeatCount = _repeatCount;
        _isStarted = true;
        TimerUpdater.Instance?.RegisterTimer(this);
        return this;
    }

    /// <summary>Stops a running timer where it is.</summary>
    public KiruTimer Pause()
    {
        if (!_isStarted || _isCompleted) return this;
        _isStarted = false;
        TimerUpdater.Instance?.UnregisterTimer(this);
        return this;
    }

    /// <summary>Runs a paused timer on; does nothing on a completed or running one.</summary>
    public KiruTimer Resume()
    {
        if (_isCompleted || _isStarted) return this;
        _isStarted = true;
        TimerUpdater.Instance?.RegisterTimer(this);
        return this;
    }

    /// <summary>Runs again from zero, delay included.</summary>
    public KiruTimer Restart()
    {
        Reset();
        _isStarted = true;
        TimerUpdater.Instance?.RegisterTimer(this);
        return this;
    }

    /// <summary>Back to zero and stopped.</summary>
    public KiruTimer Reset()
    {
        TimerUpdater.Instance?.UnregisterTimer(this);
        _elapsedTimeWithDelay = 0f;
        _lastUpdateCallElapsedTime = 0f;
        _isStarted = false;
        _isCompleted = false;
        _isDelayCompleted = false;
        _currentRepeatCount = _repeatCount;
        return this;
    }

    /// <summary>Advances the timer by one frame; the updater calls this.</summary>
    public KiruTimer Update(float deltaTime)
    {
        if (_isCompleted) return this;
        if (!RunDelayPhase(deltaTime) && !RunCyclePhase(deltaTime) && !RunRepeatPhase()) Complete();
        if (!_isCompleted) _elapsedTimeWithDelay += deltaTime;
        return this;
    }

    /// <summary>A routine that ends one frame after completion (or at once for an endless timer) was first seen.</summary>
    public IEnumerator WaitForComplete()
    {
        while (!_isCompleted && !IsInfiniteRepeat) yield return null;
        yield return null;
    }

    /// <summary>A routine that ends one frame after the delay was first seen completed.</summary>
    public IEnumerator WaitForDelayComplete()
    {
        while (!_isDelayCompleted) yield return null;
        yield return null;
    }

    /// <summary>"Name: {0} IsStarted: {1}  IsCompleted: {2} ElapsedTime:{3}".</summary>
    public override string ToString()
        => string.Format(CultureInfo.CurrentCulture, "Name: {0} IsStarted: {1}  IsCompleted: {2} ElapsedTime:{3}",
            _name ?? string.Empty, _isStarted, _isCompleted, ElapsedTime.ToString("G7", CultureInfo.CurrentCulture));

    private bool RunDelayPhase(float deltaTime)
    {
        if (_isDelayCompleted || _elapsedTimeWithDelay < 0f || _elapsedTimeWithDelay > _delay) return false;
        var next = _elapsedTimeWithDelay + deltaTime;
        if (next >= 0f && next <= _delay) return true;
        _isDelayCompleted = true;
        _delayCompleteCallback?.Invoke();
        return true;
    }

    private bool RunCyclePhase(float deltaTime)
    {
        var handled = _elapsedTimeWithDelay >= _delay && _elapsedTimeWithDelay <= _delay + _interval;
        if (handled && _lastUpdateCallElapsedTime >= _updateEventInterval)
        {
            // At most one update call per frame; the surplus carries over.
            _lastUpdateCallElapsedTime -= _updateEventInterval;
            _timerUpdateCallback?.Invoke();
        }
        _lastUpdateCallElapsedTime += deltaTime;
        return handled;
    }

    private bool RunRepeatPhase()
    {
        if (_currentRepeatCount != -1 && _currentRepeatCount <= 0) return false;
        // The overshoot of this cycle carries into the next one.
        _elapsedTimeWithDelay -= _interval;
        if (_currentRepeatCount > 0) _currentRepeatCount--;
        _repeatStepCompleteCallback?.Invoke();
        if (_useIntervalRange) _interval = _intervalRange.RandomValueInRange;
        return true;
    }

    private void Complete()
    {
        TimerUpdater.Instance?.UnregisterTimer(this);
        _isCompleted = true;
        _timerCompleteCallback?.Invoke();
    }
}
