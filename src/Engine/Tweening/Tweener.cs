namespace Engine.Tweening;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/> through a getter and a setter.
/// The start value is read from the getter when the tween starts (after its delay) unless given.
/// </summary>
public abstract class Tweener<T> : EasedTween
{
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    private readonly Func<object, T>? _targetGetter;
    private readonly Action<object, T>? _targetSetter;
    private readonly object? _accessTarget;
    private T _current = default!;
    internal T _start = default!;
    internal T _end;
    private T _endInput;
    private bool _hasStart;
    private float _speed;

    private protected Tweener(TweenSystem system, Func<T> getter, Action<T> setter, T end, float duration)
        : base(Checked(system, getter, setter), duration)
    {
        _getter = getter;
        _setter = setter;
        _end = _endInput = end;
    }

    /// <summary>No getter: the start is given, and the current value is the last value set.</summary>
    private protected Tweener(TweenSystem system, Action<T> setter, T start, T end, float duration)
        : base(Checked(system, setter, setter), duration)
    {
        _setter = setter;
        _start = _current = start;
        _hasStart = true;
        _end = _endInput = end;
    }

    /// <summary>Accessors that take the target, so a shortcut needs no closure (one object per tween).</summary>
    private protected Tweener(TweenSystem system, object target, Func<object, T> getter, Action<object, T> setter, T end, float duration)
        : base(Checked(system, target, getter, setter), duration)
    {
        _accessTarget = target;
        _targetGetter = getter;
        _targetSetter = setter;
        _end = _endInput = end;
        SetTargetCore(target);
    }

    /// <summary>Accessors handed the tween itself, so a subclass's own fields (a property name) need no closure.</summary>
    private protected Tweener(TweenSystem system, Func<object, T> selfGetter, Action<object, T> selfSetter, T end, float duration, object target)
        : base(Checked(system, target, selfGetter, selfSetter), duration)
    {
        _accessTarget = this;
        _targetGetter = selfGetter;
        _targetSetter = selfSetter;
        _end = _endInput = end;
        SetTargetCore(target);
    }

    private static TweenSystem Checked(TweenSystem system, object? getter, object? setter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return system;
    }

    private static TweenSystem Checked(TweenSystem system, object? target, object? getter, object? setter)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Checked(system, getter, setter);
    }

    /// <summary>The value at the start (read when the tween starts unless set).</summary>
    public T StartValue => _start;

    /// <summary>The value at the end (for a relative tween, known once it has started).</summary>
    public T EndValue => _end;

    /// <summary>
    /// Sets the start value explicitly, turning this into a tween from <paramref name="startValue"/> to its end
    /// value; with <paramref name="setImmediately"/> the target takes the start value at once.
    /// </summary>
    public Tweener<T> From(T startValue, bool setImmediately = true)
    {
        if (_killed) return this;
        if (_startupDone) throw new InvalidOperationException("From must be set before the tween starts.");
        _start = startValue;
        _hasStart = true;
        if (setImmediately) SetValue(startValue);
        return this;
    }

    /// <summary>
    /// New start value (and duration when <paramref name="newDuration"/> is not negative); the tween goes back
    /// to its start and plays again unless it was paused.
    /// </summary>
    public Tweener<T> ChangeStartValue(T newStartValue, float newDuration = -1f)
    {
        if (!CanChange()) return this;
        if (!_startupDone) ResolveEnd(newStartValue);
        _start = newStartValue;
        _hasStart = true;
        Retarget(newDuration);
        return this;
    }

    /// <summary>
    /// New end value (and duration when <paramref name="newDuration"/> is not negative); with
    /// <paramref name="snapStartValue"/> the start becomes the target's current value. The tween goes back to
    /// its start and plays again unless it was paused.
    /// </summary>
    public Tweener<T> ChangeEndValue(T newEndValue, float newDuration = -1f, bool snapStartValue = false)
    {
        if (!CanChange()) return this;
        if (snapStartValue || !_startupDone)
        {
            _start = snapStartValue || !_hasStart ? GetValue() : _start;
            _hasStart = true;
        }
        _relative = false;
        _end = _endInput = newEndValue;
        Retarget(newDuration);
        return this;
    }

    /// <summary>
    /// New start and end values (and duration when <paramref name="newDuration"/> is not negative); the tween
    /// goes back to its start and plays again unless it was paused.
    /// </summary>
    public Tweener<T> ChangeValues(T newStartValue, T newEndValue, float newDuration = -1f)
    {
        if (!CanChange()) return this;
        _start = newStartValue;
        _hasStart = true;
        _relative = false;
        _end = _endInput = newEndValue;
        Retarget(newDuration);
        return this;
    }

    private bool CanChange()
    {
        if (_killed) return false;
        if (_parent is not null)
            throw new InvalidOperationException("This tween is part of a sequence; its values cannot change.");
        return true;
    }

    private void ResolveEnd(T start)
    {
        if (!_relative) return;
        _end = Add(start, _endInput);
        _relative = false;
    }

    private void Retarget(float newDuration)
    {
        if (newDuration >= 0f)
        {
            if (_speedBased) _speed = newDuration;
            else _duration = Seconds(newDuration);
        }
        if (!_startupDone)
        {
            _startupDone = true;
            OnStartup();
        }
        if (_speedBased) _duration = SpeedDuration();
        RewindCore(includeDelay: false);
        Apply(EaseAt(0f));
        _playing = !_pausedByUser;
    }

    internal override void SetSpeedBasedCore(bool speedBased)
    {
        if (_startupDone) throw new InvalidOperationException("Speed-based must be set before the tween starts.");
        if (speedBased == _speedBased) return;
        _speedBased = speedBased;
        if (speedBased) _speed = (float)_duration;
        else _duration = Seconds(_speed);
    }

    internal override void SetRelativeCore(bool relative)
    {
        if (_startupDone) throw new InvalidOperationException("Relative must be set before the tween starts.");
        _relative = relative;
    }

    private protected override void Startup()
    {
        if (!_hasStart) _start = GetValue();
        _hasStart = true;
        ResolveEnd(_start);
        OnStartup();
        if (_speedBased) _duration = SpeedDuration();
    }

    private double SpeedDuration() => _speed > 0f ? Distance(_start, _end) / _speed : 0;

    // The inclusive segment that opens a loop is always followed by the real move of the same update.
    private protected override void OnSegment(double from, double to, bool inclusive, bool inner)
    {
        if (!inclusive) Apply(EaseAt(Normalized(to)));
    }

    private protected override void OnRewound()
    {
        if (_startupDone) Apply(EaseAt(0f));
    }

    /// <summary>Sets the value for eased progress <paramref name="eased"/> (0 start, 1 end, may overshoot).</summary>
    private protected virtual void Apply(float eased) => SetValue(Interpolate(_start, _end, eased));

    /// <summary>Called once at start, after the start and end values are known.</summary>
    private protected virtual void OnStartup() { }

    private protected abstract T Interpolate(T start, T end, float eased);

    /// <summary>Distance between two values in units, for speed-based durations.</summary>
    private protected abstract double Distance(T start, T end);

    /// <summary>start + offset, for relative tweens.</summary>
    private protected abstract T Add(T start, T offset);

    private protected T GetValue() => ReadValue();

    private protected void SetValue(T value)
    {
        _current = value;
        WriteValue(value);
    }

    /// <summary>Reads the animated value; a subclass that owns its access overrides both.</summary>
    private protected virtual T ReadValue()
        => _getter is not null ? _getter() : _targetGetter is not null ? _targetGetter(_accessTarget!) : _current;

    private protected virtual void WriteValue(T value)
    {
        if (_setter is not null) _setter(value);
        else _targetSetter!(_accessTarget!, value);
    }
}
