/*
 * Tweens a rotation held as a quaternion, supplying the blend, the distance and the offset step
 * that the generic tweener works with.
 */
using System.Numerics;

namespace Engine.Tweening;

internal sealed class QuaternionTweener : Tweener<Quaternion>
{
    public QuaternionTweener(TweenSystem system, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
        : base(system, getter, setter, end, duration) { }

    public QuaternionTweener(TweenSystem system, object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion end, float duration)
        : base(system, target, getter, setter, end, duration) { }

    /// <summary>
    /// Slerp takes the shorter arc, and normalizing keeps rounding from leaving a non-unit
    /// quaternion.
    /// </summary>
    private protected override Quaternion Interpolate(Quaternion start, Quaternion end, float eased) => Quaternion.Normalize(Quaternion.Slerp(start, end, eased));

    private protected override double Distance(Quaternion start, Quaternion end) => Rotation.Angle(start, end);

    /// <summary>
    /// Order matters: the product applies start first, then offset about the fixed axes.
    /// </summary>
    private protected override Quaternion Add(Quaternion start, Quaternion offset) => offset * start;
}
