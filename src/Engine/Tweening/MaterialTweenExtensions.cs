namespace Engine.Tweening;

/// <summary>
/// Tween shortcuts for materials: main colour, opacity, and named float and colour properties. The
/// material is the target, so <see cref="DOKill"/> on it stops them; tween the renderer's own material
/// copy to leave shared ones alone.
/// </summary>
public static class MaterialTweenExtensions
{
    private static TweenSystem System => TweenSystem.Current;

    /// <summary>Main colour of the material, alpha included.</summary>
    public static Tweener<Color> DOColor(this Material material, Color endValue, float duration)
        => new ColorTweener(System, material, static o => ((Material)o).Color, static (o, v) => ((Material)o).Color = v, endValue, duration);

    /// <summary>Opacity of the main colour.</summary>
    public static Tweener<float> DOFade(this Material material, float endValue, float duration)
        => new FloatTweener(System, material, static o => ((Material)o).Color.A,
            static (o, v) => { var m = (Material)o; m.Color = m.Color.WithAlpha(v); }, endValue, duration);

    /// <summary>A float property such as "_Arc2".</summary>
    public static Tweener<float> DOFloat(this Material material, float endValue, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentException.ThrowIfNullOrEmpty(property);
        return new MaterialFloatTweener(System, material, property, endValue, duration);
    }

    /// <summary>A colour property by name.</summary>
    public static Tweener<Color> DOColor(this Material material, Color endValue, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentException.ThrowIfNullOrEmpty(property);
        return new MaterialColorTweener(System, material, property, endValue, duration);
    }

    /// <summary>Kills the tweens of this material.</summary>
    public static int DOKill(this Material material, bool complete = false) => Tweens.Kill(material, complete);
}
