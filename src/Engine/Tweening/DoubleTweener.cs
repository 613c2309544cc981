/*
 * Tweens a double by giving the Tweener base its blend, distance and sum.
 */
namespace Engine.Tweening;

internal sealed class DoubleTweener : Tweener<double>
{
    public DoubleTweener(TweenSystem system, Func<double> getter, Action<double> setter, double end, float duration)
        : base(system, getter, setter, end, duration) { }

    public DoubleTweener(TweenSystem system, object target, Func<object, double> getter, Action<object, double> setter, double end, float duration)
        : base(system, target, getter, setter, end, duration) { }

    /// <summary>
    /// Progress is not clamped here, so an overshooting ease passes the end: 10 to 20 at 1.1 gives
    /// 21.
    /// </summary>
    private protected override double Interpolate(double start, double end, float eased) => start + (end - start) * eased;

    /// <summary>
    /// Absolute, so a falling value does not give a negative length.
    /// </summary>
    private protected override double Distance(double start, double end) => Math.Abs(end - start);

    private protected override double Add(double start, double offset) => start + offset;
}
