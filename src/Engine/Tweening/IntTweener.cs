/*
 * Tweens an int by giving the Tweener base a blend and a distance worked out in double, and a
 * plain sum.
 */
namespace Engine.Tweening;

internal sealed class IntTweener : Tweener<int>
{
    public IntTweener(TweenSystem system, Func<int> getter, Action<int> setter, int end, float duration)
        : base(system, getter, setter, end, duration) { }

    public IntTweener(TweenSystem system, object target, Func<object, int> getter, Action<object, int> setter, int end, float duration)
        : base(system, target, getter, setter, end, duration) { }

    /// <summary>A counter with no getter: the start is given and the current value is the last one set.</summary>
    public IntTweener(TweenSystem system, Action<int> setter, int start, int end, float duration)
        : base(system, setter, start, end, duration) { }

    /// <summary>
    /// The cast keeps end - start from overflowing int. Halves round away from zero: 0 to 5 at 0.5
    /// gives 3, 0 to -5 gives -3.
    /// </summary>
    private protected override int Interpolate(int start, int end, float eased) => (int)Math.Round(start + ((double)end - start) * eased, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Widened before subtracting, so the full int range measures 4294967295 instead of wrapping.
    /// </summary>
    private protected override double Distance(int start, int end) => Math.Abs((double)end - start);

    private protected override int Add(int start, int offset) => start + offset;
}
