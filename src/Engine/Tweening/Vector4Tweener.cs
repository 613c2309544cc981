/*
 * Lets the generic tweener work on four-component vectors by overriding its blend, distance and
 * offset steps.
 */
using System.Numerics;

namespace Engine.Tweening;

internal sealed class Vector4Tweener : Tweener<Vector4>
{
    public Vector4Tweener(TweenSystem system, Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration)
        : base(system, getter, setter, end, duration) { }

    /// <summary>
    /// The accessors receive the target as an argument, so static lambdas can serve without
    /// capturing it.
    /// </summary>
    public Vector4Tweener(TweenSystem system, object target, Func<object, Vector4> getter, Action<object, Vector4> setter, Vector4 end, float duration)
        : base(system, target, getter, setter, end, duration) { }

    private protected override Vector4 Interpolate(Vector4 start, Vector4 end, float eased) => start + (end - start) * eased;

    /// <summary>
    /// W weighs as much as the other components: zero to (1, 1, 1, 1) gives 2.
    /// </summary>
    private protected override double Distance(Vector4 start, Vector4 end) => Vector4.Distance(start, end);

    private protected override Vector4 Add(Vector4 start, Vector4 offset) => start + offset;
}
