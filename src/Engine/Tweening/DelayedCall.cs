namespace Engine.Tweening;

/// <summary>A callback after a wait; the wait is the tween's duration.</summary>
internal sealed class DelayedCall : Tween
{
    private readonly Action _callback;

    public DelayedCall(TweenSystem system, float delay, Action callback) : base(Checked(system, delay, callback))
    {
        _callback = callback;
        _duration = Seconds(Math.Max(0f, delay));
    }

    // Checked before the base constructor registers the call, so a refused call never runs.
    private static TweenSystem Checked(TweenSystem system, float delay, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return float.IsFinite(delay)
            ? system
            : throw new ArgumentOutOfRangeException(nameof(delay), "A delayed call's wait must be a finite number of seconds.");
    }

    private protected override void OnSegment(double from, double to, bool inclusive, bool inner) { }

    private protected override void OnCompleted() => Fire(_callback);
}
