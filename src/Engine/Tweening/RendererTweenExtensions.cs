using System.Globalization;

namespace Engine.Tweening;

/// <summary>
/// Tween shortcuts for world sprites and world texts: colour, fade, typed text and counted numbers.
/// The renderer is each tween's target, so destroying its object stops them.
/// </summary>
public static class RendererTweenExtensions
{
    private static TweenSystem System => TweenSystem.Current;

    /// <summary>Colour of a sprite, alpha included.</summary>
    public static Tweener<Color> DOColor(this SpriteRenderer sprite, Color endValue, float duration)
        => new ColorTweener(System, sprite, static o => ((SpriteRenderer)o).Color, static (o, v) => ((SpriteRenderer)o).Color = v,
            endValue, duration);

    /// <summary>Opacity only; the colour stays.</summary>
    public static Tweener<float> DOFade(this SpriteRenderer sprite, float endValue, float duration)
        => new FloatTweener(System, sprite, static o => ((SpriteRenderer)o).Color.A,
            static (o, v) => { var s = (SpriteRenderer)o; s.Color = s.Color.WithAlpha(v); }, endValue, duration);

    /// <summary>Colour of a world text, alpha included.</summary>
    public static Tweener<Color> DOColor(this WorldText text, Color endValue, float duration)
        => new ColorTweener(System, text, static o => ((WorldText)o).Color, static (o, v) => ((WorldText)o).Color = v, endValue, duration);

    /// <summary>Opacity only; the colour stays.</summary>
    public static Tweener<float> DOFade(this WorldText text, float endValue, float duration)
        => new FloatTweener(System, text, static o => ((WorldText)o).Color.A,
            static (o, v) => { var t = (WorldText)o; t.Color = t.Color.WithAlpha(v); }, endValue, duration);

    /// <summary>Types the text from its current content to <paramref name="endValue"/>; with <paramref name="richText"/> tags are kept whole.</summary>
    public static Tweener<string> DOText(this WorldText text, string endValue, float duration, bool richText = true,
        ScrambleMode scrambleMode = ScrambleMode.None, string? scrambleChars = null)
        => new TextTweener(System, text, static o => ((WorldText)o).Text, static (o, v) => ((WorldText)o).Text = v, endValue, duration,
            richText, scrambleMode, scrambleChars);

    /// <summary>Counts the text from <paramref name="startValue"/> to <paramref name="endValue"/> in plain digits, linear unless set.</summary>
    public static Tweener<int> DOCounter(this WorldText text, int startValue, int endValue, float duration)
    {
        var tween = new IntTweener(System, text,
            static o => int.TryParse(((WorldText)o).Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0,
            static (o, v) => ((WorldText)o).Text = v.ToString(CultureInfo.InvariantCulture), endValue, duration);
        tween._ease = Ease.Linear;
        tween.From(startValue);
        return tween;
    }
}
