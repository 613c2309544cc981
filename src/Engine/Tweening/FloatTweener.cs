/*
 * Tweens a float by giving the Tweener base its blend, distance and sum.
 */
namespace Engine.Tweening;

internal sealed class FloatTweener : Tweener<float>
{
    public FloatTweener(TweenSystem system, Func<float> getter, Action<float> setter, float end, float duration)
        : base(system, getter, setter, end, duration) { }

    public FloatTweener(TweenSystem system, object target, Func<object, float> getter, Action<object, float> setter, float end, float duration)
        : base(system, target, getter, setter, end, duration) { }

    /// <summary>
    /// Progress outside 0..1 extrapolates: 4 to 2 at 1.25 gives 1.5.
    /// </summary>
    private protected override float Interpolate(float start, float end, float eased) => start + (end - start) * eased;

    /// <summary>
    /// The sign is dropped, so 4 to 2 and 2 to 4 both measure 2.
    /// </summary>
    private protected override double Distance(float start, float end) => Math.Abs(end - start);

    private protected override float Add(float start, float offset) => start + offset;
}
