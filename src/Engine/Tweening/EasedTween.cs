namespace Engine.Tweening;

/// <summary>A tween with an ease: the base of every value tween.</summary>
public abstract class EasedTween : Tween
{
    internal Ease _ease;
    internal float _overshoot = Easing.DefaultOvershoot;
    internal float _amplitude = Easing.DefaultAmplitude;
    internal float _period = Easing.DefaultPeriod;
    internal Func<float, float>? _curve;
    internal bool _speedBased;
    internal bool _relative;

    private protected EasedTween(TweenSystem system, float duration) : base(CheckDuration(system, duration))
    {
        _duration = Seconds(Math.Max(0f, duration));
        _ease = system.DefaultEase;
    }

    /// <summary>The ease in use.</summary>
    public Ease Ease => _ease;

    /// <summary>True when the duration given was a speed in units per second.</summary>
    public bool IsSpeedBased => _speedBased;

    /// <summary>True when the end value is an offset from the start value.</summary>
    public bool IsRelative => _relative;

    // Checks run before the base constructor registers the tween, so a refused tween never plays.
    private static TweenSystem CheckDuration(TweenSystem system, float duration)
        => float.IsFinite(duration)
            ? system
            : throw new ArgumentOutOfRangeException(nameof(duration), "A tween's duration must be a finite number of seconds.");

    internal abstract void SetSpeedBasedCore(bool speedBased);

    internal abstract void SetRelativeCore(bool relative);

    /// <summary>Eased progress at normalised time <paramref name="t"/>.</summary>
    internal float EaseAt(float t)
    {
        if (_ease == Ease.Custom && _curve is not null)
        {
            if (t <= 0f) return _curve(0f);
            return _curve(t >= 1f ? 1f : t);
        }
        return Easing.Evaluate(_ease, t, _overshoot, _amplitude, _period);
    }

    /// <summary>Normalised time of a loop position.</summary>
    private protected float Normalized(double position)
        => _duration > 0 ? (float)Math.Clamp(position / _duration, 0, 1) : 1f;
}
