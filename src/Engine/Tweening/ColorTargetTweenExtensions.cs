namespace Engine.Tweening;

/// <summary>Colour and fade tweens for any <see cref="IColorTarget"/>; the object is the target.</summary>
public static class ColorTargetTweenExtensions
{
    /// <summary>Colour of the target, alpha included.</summary>
    public static Tweener<Color> DOColor(this IColorTarget target, Color endValue, float duration)
        => new ColorTweener(TweenSystem.Current, target, static o => ((IColorTarget)o).Color,
            static (o, v) => ((IColorTarget)o).Color = v, endValue, duration);

    /// <summary>Opacity only; the colour stays.</summary>
    public static Tweener<float> DOFade(this IColorTarget target, float endValue, float duration)
        => new FloatTweener(TweenSystem.Current, target, static o => ((IColorTarget)o).Color.A,
            static (o, v) => { var c = (IColorTarget)o; c.Color = c.Color.WithAlpha(v); }, endValue, duration);
}
