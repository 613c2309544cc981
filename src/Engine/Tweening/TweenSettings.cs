namespace Engine.Tweening;

/// <summary>
/// Chained settings of tweens (each returns the tween). Settings of a killed tween are ignored; the
/// timing of a tween inside a sequence (delay, loops, update) must be set before it is added.
/// </summary>
public static class TweenSettings
{
    /// <summary>Sets the ease; <see cref="Ease.Unset"/> goes back to the run's default (out-quad unless changed).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : EasedTween
    {
        if (ease == Ease.Custom) throw new ArgumentException("A custom ease is set with its curve.", nameof(ease));
        tween._ease = ease == Ease.Unset ? tween._system.DefaultEase : ease;
        tween._curve = null;
        return tween;
    }

    /// <summary>An ease with the overshoot of back eases, or the amplitude of elastic ones.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude) where T : EasedTween
    {
        tween.SetEase(ease);
        tween._overshoot = overshootOrAmplitude;
        tween._amplitude = overshootOrAmplitude;
        return tween;
    }

    /// <summary>An elastic ease with its amplitude and period (a fraction of the duration).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period) where T : EasedTween
    {
        tween.SetEase(ease);
        tween._amplitude = amplitude;
        tween._period = period;
        return tween;
    }

    /// <summary>A custom curve: progress as a function of normalised time 0..1.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : EasedTween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween._ease = Ease.Custom;
        tween._curve = curve;
        return tween;
    }

    /// <summary>Seconds before the tween starts (once, not per loop); a restart waits again.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        if (!Configurable(tween)) return tween;
        if (!float.IsFinite(delay)) throw new ArgumentOutOfRangeException(nameof(delay), "A delay must be a finite number of seconds.");
        tween._delay = Tween.Seconds(Math.Max(0f, delay));
        return tween;
    }

    /// <summary>Number of loops (-1 endless; 0 counts as 1) and how each loop after the first plays.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (!Configurable(tween)) return tween;
        tween._loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween._loopType = loopType;
        return tween;
    }

    /// <summary>With false the tween stays after it completes and can be restarted, rewound or retargeted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween._autoKill = autoKill;
        return tween;
    }

    /// <summary>The moment of the frame that advances it, and whether it ignores the game's time scale.</summary>
    public static T SetUpdate<T>(this T tween, UpdateType updateType, bool ignoreTimeScale = false) where T : Tween
    {
        if (!Configurable(tween)) return tween;
        tween._updateType = updateType;
        tween._ignoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>Whether it runs on real time instead of the game's scaled time.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        if (!Configurable(tween)) return tween;
        tween._ignoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>The object the tween belongs to, for kill-by-target and the destroyed-target check.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    /// <summary>The duration given is a speed in units per second (degrees for rotations, characters for text).</summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true) where T : EasedTween
    {
        if (tween._killed) return tween;
        if (tween._parent is not null) throw new InvalidOperationException("A speed-based tween cannot be part of a sequence.");
        tween.SetSpeedBasedCore(speedBased);
        return tween;
    }

    /// <summary>The end value is an offset added to the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : EasedTween
    {
        if (tween._killed) return tween;
        tween.SetRelativeCore(relative);
        return tween;
    }

    /// <summary>Once, when it starts playing after its delay (again after a restart or rewind).</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onStart = callback;
        return tween;
    }

    /// <summary>Whenever it is set playing (not on its creation).</summary>
    public static T OnPlay<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onPlay = callback;
        return tween;
    }

    public static T OnPause<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onPause = callback;
        return tween;
    }

    public static T OnRewind<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onRewind = callback;
        return tween;
    }

    /// <summary>After every update that moved it (values already set).</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onUpdate = callback;
        return tween;
    }

    /// <summary>At the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onStepComplete = callback;
        return tween;
    }

    /// <summary>When every loop has played (not when killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onComplete = callback;
        return tween;
    }

    /// <summary>When killed: by a call, by auto-kill after completing, or because its target was destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onKill = callback;
        return tween;
    }

    private static bool Configurable(Tween tween)
    {
        if (tween._killed) return false;
        if (tween._parent is not null)
            throw new InvalidOperationException("Set a tween's timing before adding it to a sequence.");
        return true;
    }
}
