/*
 * Supplies blending, length and offset of three-component vectors to the generic tweener, and adds
 * no state of its own.
 */
using System.Numerics;

namespace Engine.Tweening;

internal sealed class Vector3Tweener : Tweener<Vector3>
{
    public Vector3Tweener(TweenSystem system, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        : base(system, getter, setter, end, duration) { }

    public Vector3Tweener(TweenSystem system, object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration)
        : base(system, target, getter, setter, end, duration) { }

    private protected override Vector3 Interpolate(Vector3 start, Vector3 end, float eased) => start + (end - start) * eased;

    /// <summary>
    /// Straight-line length over the three axes together, computed in float and then widened: (0,
    /// 0, 0) to (2, 3, 6) gives 7.
    /// </summary>
    private protected override double Distance(Vector3 start, Vector3 end) => Vector3.Distance(start, end);

    private protected override Vector3 Add(Vector3 start, Vector3 offset) => start + offset;
}
