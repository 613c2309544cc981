/*
 * Gives the generic tweener its arithmetic for two-component vectors, while both constructors only
 * pass their arguments on to the base.
 */
using System.Numerics;

namespace Engine.Tweening;

internal sealed class Vector2Tweener : Tweener<Vector2>
{
    public Vector2Tweener(TweenSystem system, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        : base(system, getter, setter, end, duration) { }

    public Vector2Tweener(TweenSystem system, object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 end, float duration)
        : base(system, target, getter, setter, end, duration) { }

    /// <summary>
    /// Eased is not clamped here, so 1.2 between (0, 0) and (10, 5) gives (12, 6), past the end.
    /// </summary>
    private protected override Vector2 Interpolate(Vector2 start, Vector2 end, float eased) => start + (end - start) * eased;

    private protected override double Distance(Vector2 start, Vector2 end) => Vector2.Distance(start, end);

    private protected override Vector2 Add(Vector2 start, Vector2 offset) => start + offset;
}
