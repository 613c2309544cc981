/*
 * Tweens a Color by giving the Tweener base its blend, distance and sum.
 */
using System.Numerics;

namespace Engine.Tweening;

internal sealed class ColorTweener : Tweener<Color>
{
    public ColorTweener(TweenSystem system, Func<Color> getter, Action<Color> setter, Color end, float duration)
        : base(system, getter, setter, end, duration) { }

    public ColorTweener(TweenSystem system, object target, Func<object, Color> getter, Action<object, Color> setter, Color end, float duration)
        : base(system, target, getter, setter, end, duration) { }

    /// <summary>
    /// Unclamped, so a back or elastic ease can carry the colour past either end.
    /// </summary>
    private protected override Color Interpolate(Color start, Color end, float eased) => Color.LerpUnclamped(start, end, eased);

    private protected override double Distance(Color start, Color end) => Vector4.Distance(start.ToVector4(), end.ToVector4());

    /// <summary>
    /// Alpha is summed like the other channels, so an offset that should keep the opacity needs
    /// alpha 0.
    /// </summary>
    private protected override Color Add(Color start, Color offset) => new(start.R + offset.R, start.G + offset.G, start.B + offset.B, start.A + offset.A);
}
