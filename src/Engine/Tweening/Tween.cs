namespace Engine.Tweening;

/// <summary>
/// A timed animation: a value tween (<see cref="Tweener{T}"/>), a <see cref="Sequence"/> or a delayed call.
/// Made by <see cref="Tweens"/> or the DO... shortcuts; it starts playing on the next update of its
/// kind (<see cref="UpdateType"/>).
/// </summary>
/// <remarks>
/// Timeline: the delay runs once, then <see cref="Loops"/> loops of <see cref="Duration"/> seconds
/// (-1 loops forever). Callbacks fire in this order within one update: start (when the delay is over),
/// step-complete at each loop end passed, update, then step-complete and complete at the end.
/// With auto-kill on (the default) a tween is killed as soon as it completes; a killed tween is dead
/// for good and every call on it does nothing, so a kept reference can never steer another animation.
/// A tween whose target (an <see cref="EngineObject"/>) is destroyed is killed quietly on its next
/// update: no complete callback, only the kill callback.
/// Tweens created or killed inside any callback: a kill takes effect at once (nothing further of the
/// killed tween runs, not even the rest of the current update); a new tween joins on the next update
/// pass of its kind, never the pass that is running.
/// </remarks>
public abstract class Tween
{
    internal readonly TweenSystem _system;
    internal double _time;
    internal double _duration;
    internal double _delay;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal int _loopIndex;
    internal double _local;
    internal int _completedLoops;
    internal bool _entered;
    internal bool _startupDone;
    internal bool _complete;
    internal bool _killed;
    internal bool _playing = true;
    internal bool _pausedByUser;
    internal bool _autoKill;
    // Bumped by every move, rewind and kill, so a callback that restarts, completes or kills its own
    // tween stops the move that called it from carrying on with stale state.
    internal int _stamp;
    internal Sequence? _parent;
    internal UpdateType _updateType;
    internal bool _ignoreTimeScale;
    internal float _timeScale = 1f;
    internal object? _target;
    internal EngineObject? _targetObject;
    internal Action? _onStart;
    internal Action? _onPlay;
    internal Action? _onPause;
    internal Action? _onRewind;
    internal Action? _onUpdate;
    internal Action? _onStepComplete;
    internal Action? _onComplete;
    internal Action? _onKill;

    private protected Tween(TweenSystem system)
    {
        _system = system;
        _autoKill = system.DefaultAutoKill;
        system.Register(this);
    }

    /// <summary>The object this tween animates (shortcuts set it); kill-by-target and the destroyed-target check use it.</summary>
    public object? Target => _target;

    /// <summary>False once killed; a dead tween ignores every call.</summary>
    public bool IsActive => !_killed;

    /// <summary>True while it advances (not paused, not complete, not killed).</summary>
    public bool IsPlaying => !_killed && !_complete && (_parent is null ? _playing : _parent.IsPlaying);

    /// <summary>True once every loop has played (never for endless loops).</summary>
    public bool IsComplete => _complete;

    /// <summary>True when it is part of a sequence, which then controls it.</summary>
    public bool IsNested => _parent is not null;

    /// <summary>Seconds of one loop (for speed-based tweens, known once the tween has started).</summary>
    public float Duration => (float)_duration;

    public float Delay => (float)_delay;

    /// <summary>Number of loops; -1 is endless.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => _completedLoops;

    /// <summary>Seconds played inside the current loop.</summary>
    public float Position => (float)_local;

    /// <summary>Seconds of the whole timeline played, delay included.</summary>
    public float Elapsed => (float)_time;

    public UpdateType UpdateType => _updateType;

    public bool IgnoreTimeScale => _ignoreTimeScale;

    /// <summary>When true the tween is killed as soon as it completes.</summary>
    public bool AutoKill => _autoKill;

    /// <summary>This tween's own speed factor (2 plays twice as fast).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "A tween's time scale cannot be negative.");
    }

    /// <summary>Length of the whole timeline: delay plus all loops (infinite for endless loops).</summary>
    internal double FullDuration => _loops < 0 ? double.PositiveInfinity : _delay + _duration * _loops;

    /// <summary>Resumes a paused tween. A completed one stays at its end until restarted or retargeted.</summary>
    public void Play()
    {
        if (!CanControl()) return;
        _pausedByUser = false;
        if (_playing) return;
        _playing = true;
        if (!_complete) Fire(_onPlay);
    }

    /// <summary>Stops advancing where it is.</summary>
    public void Pause()
    {
        if (!CanControl()) return;
        _pausedByUser = true;
        if (!_playing) return;
        _playing = false;
        Fire(_onPause);
    }

    /// <summary>Pauses a playing tween or resumes a paused one.</summary>
    public void TogglePause()
    {
        if (_playing) Pause();
        else Play();
    }

    /// <summary>Back to the start (start values applied at once) and playing again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!CanControl()) return;
        RewindCore(includeDelay);
        _pausedByUser = false;
        _playing = true;
        Fire(_onPlay);
    }

    /// <summary>Back to the start (start values applied at once) and paused there.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!CanControl()) return;
        RewindCore(includeDelay);
        _playing = false;
        Fire(_onRewind);
    }

    /// <summary>
    /// Jumps to the end: end values applied, the complete callback fired (then auto-kill applies).
    /// Sequence callbacks and the callbacks of tweens inside a sequence fire only with
    /// <paramref name="withCallbacks"/>. Endless tweens cannot complete; this does nothing for them.
    /// </summary>
    public void Complete(bool withCallbacks = false)
    {
        if (!CanControl() || _loops < 0 || _complete) return;
        GotoCore(FullDuration, own: true, inner: withCallbacks);
    }

    /// <summary>
    /// Ends the tween for good (optionally completing it first). Killing a sequence kills the tweens
    /// in it; killing a tween inside a sequence only removes that tween from the sequence's play.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && _parent is null && _loops >= 0 && !_complete)
        {
            GotoCore(FullDuration, own: true, inner: false);
            if (_killed) return;
        }
        KillCore();
    }

    /// <summary>For a routine: <c>yield return tween.WaitForCompletion();</c> resumes once it completes or is killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => new WaitForTween(this);

    private bool CanControl()
    {
        if (_killed) return false;
        if (_parent is not null)
            throw new InvalidOperationException("This tween is part of a sequence; control the sequence instead.");
        return true;
    }

    internal void KillCore()
    {
        if (_killed) return;
        _killed = true;
        _stamp++;
        _playing = false;
        OnKilled();
        Fire(_onKill);
    }

    /// <summary>Advances a root tween by <paramref name="deltaTime"/> seconds.</summary>
    internal void Step(double deltaTime) => GotoCore(_time + deltaTime, own: true, inner: true);

    /// <summary>
    /// Moves to timeline position <paramref name="to"/> (delay included). <paramref name="own"/> fires this
    /// tween's callbacks, <paramref name="inner"/> those inside it (a sequence's).
    /// </summary>
    internal void GotoCore(double to, bool own, bool inner)
    {
        if (to < 0) to = 0;
        if (_loops >= 0 && to > FullDuration - Epsilon) to = FullDuration;
        if (to >= _time) Forward(to, own, inner);
        else Backward(to, own, inner);
    }

    private void Forward(double to, bool own, bool inner)
    {
        var stamp = ++_stamp;
        if (_complete)
        {
            _time = to;
            return;
        }
        if (to < _delay)
        {
            _time = to;
            return;
        }
        if (!_startupDone)
        {
            _startupDone = true;
            Startup();
            if (_duration <= 0 && _loops < 0) _loops = 1;
            if (_loops >= 0 && to > FullDuration - Epsilon) to = FullDuration;
        }
        if (!_entered)
        {
            _entered = true;
            _loopIndex = 0;
            _local = 0;
            _completedLoops = 0;
            if (own) Fire(_onStart);
            if (Interrupted(stamp)) return;
            OnSegment(0, 0, inclusive: true, inner);
            if (Interrupted(stamp)) return;
        }

        var d = _duration;
        var completing = _loops >= 0 && to >= FullDuration;
        int targetLoop;
        double targetLocal;
        if (completing)
        {
            targetLoop = _loops - 1;
            targetLocal = d;
        }
        else
        {
            var p = to - _delay;
            var loops = Math.Floor((p + Epsilon) / d);
            targetLoop = loops >= int.MaxValue ? int.MaxValue - 1 : (int)loops;
            targetLocal = Math.Max(0, p - targetLoop * d);
            if (targetLocal > d) targetLocal = d;
        }

        if (targetLoop - _loopIndex > 2 && !PlaysInsideLoops && (_onStepComplete is null || !own))
        {
            // Nothing observes the loops in between (a tiny duration on a long frame): jump over them.
            var skipped = targetLoop - _loopIndex - 1;
            _loopIndex += skipped;
            _completedLoops += skipped;
            _local = 0;
        }
        while (_loopIndex < targetLoop)
        {
            AdvanceTo(d, inner);
            if (Interrupted(stamp)) return;
            _completedLoops++;
            if (own) Fire(_onStepComplete);
            if (Interrupted(stamp)) return;
            _loopIndex++;
            _local = 0;
            if (_loopType == LoopType.Restart)
            {
                OnLoopRestart();
                OnSegment(0, 0, inclusive: true, inner);
                if (Interrupted(stamp)) return;
            }
        }
        AdvanceTo(targetLocal, inner);
        if (Interrupted(stamp)) return;
        _time = to;
        if (completing)
        {
            // Marked before the update callback, so a Complete() called from it has nothing left to do.
            _completedLoops = _loops;
            _complete = true;
            _playing = false;
        }
        if (own) Fire(_onUpdate);
        if (Interrupted(stamp) || !completing) return;

        if (own)
        {
            Fire(_onStepComplete);
            if (Interrupted(stamp)) return;
            OnCompleted();
            if (Interrupted(stamp)) return;
            Fire(_onComplete);
            if (Interrupted(stamp)) return;
        }
        if (_autoKill && _parent is null) KillCore();
    }

    private void Backward(double to, bool own, bool inner)
    {
        var stamp = ++_stamp;
        if (!_entered)
        {
            _time = to;
            return;
        }
        _complete = false;
        var d = _duration;
        var p = to - _delay;
        int targetLoop;
        double targetLocal;
        if (p <= 0 || d <= 0)
        {
            targetLoop = 0;
            targetLocal = 0;
        }
        else
        {
            var loops = Math.Floor((p + Epsilon) / d);
            targetLoop = loops >= int.MaxValue ? int.MaxValue - 1 : (int)loops;
            targetLocal = Math.Max(0, p - targetLoop * d);
            if (_loops >= 0 && targetLoop >= _loops)
            {
                targetLoop = _loops - 1;
                targetLocal = d;
            }
        }
        while (_loopIndex > targetLoop)
        {
            AdvanceTo(0, inner);
            if (Interrupted(stamp)) return;
            _loopIndex--;
            _local = d;
            if (_loopType == LoopType.Restart) OnLoopToEnd();
        }
        AdvanceTo(targetLocal, inner);
        if (Interrupted(stamp)) return;
        _completedLoops = _loopIndex;
        _time = to;
        if (own) Fire(_onUpdate);
    }

    private void AdvanceTo(double local, bool inner)
    {
        var a = Timeline(_local);
        var b = Timeline(local);
        _local = local;
        OnSegment(a, b, inclusive: false, inner);
    }

    private double Timeline(double local)
        => _loopType == LoopType.Yoyo && (_loopIndex & 1) == 1 ? _duration - local : local;

    /// <summary>Back to the beginning of the timeline; start values are applied if it had started.</summary>
    internal void RewindCore(bool includeDelay)
    {
        _stamp++;
        if (_entered) OnRewound();
        _time = includeDelay ? 0 : _delay;
        _entered = false;
        _loopIndex = 0;
        _local = 0;
        _completedLoops = 0;
        _complete = false;
    }

    /// <summary>True when something a callback did (a kill, rewind or another move) ended the move begun at <paramref name="stamp"/>.</summary>
    internal bool Interrupted(int stamp) => _killed || _stamp != stamp;

    /// <summary>True when a loop holds things that must each be played (a sequence's parts and callbacks).</summary>
    private protected virtual bool PlaysInsideLoops => false;

    /// <summary>Reads start values once, when the delay is first over.</summary>
    private protected virtual void Startup() { }

    /// <summary>
    /// Plays the part of one loop between loop positions <paramref name="from"/> and <paramref name="to"/>
    /// (either direction); <paramref name="inclusive"/> includes what sits exactly at <paramref name="from"/>.
    /// </summary>
    private protected abstract void OnSegment(double from, double to, bool inclusive, bool inner);

    /// <summary>A restart loop begins again at 0.</summary>
    private protected virtual void OnLoopRestart() { }

    /// <summary>Moving backwards across a restart boundary: everything at its end state again.</summary>
    private protected virtual void OnLoopToEnd() { }

    /// <summary>Values back to the start.</summary>
    private protected virtual void OnRewound() { }

    /// <summary>Just before the complete callback.</summary>
    private protected virtual void OnCompleted() { }

    private protected virtual void OnKilled() { }

    /// <summary>Times this close count as equal, so sums of frame steps meet the ends they aim at.</summary>
    internal const double Epsilon = 1e-7;

    /// <summary>
    /// A float time as the decimal number it was written as (0.1f becomes 0.1, not 0.10000000149), so that
    /// durations, delays and frame steps given as floats add up exactly where their decimals do.
    /// </summary>
    internal static double Seconds(float seconds)
        => float.IsFinite(seconds) && Math.Abs(seconds) < 1e15f ? (double)(decimal)seconds : seconds;

    internal static void Fire(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    internal void SetTargetCore(object? target)
    {
        _target = target;
        _targetObject = target as EngineObject;
    }

    /// <summary>True when the target is an engine object that has been destroyed.</summary>
    internal bool TargetGone => _targetObject is not null && !_targetObject.IsAlive();
}
