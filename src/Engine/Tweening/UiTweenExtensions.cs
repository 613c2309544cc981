using System.Globalization;
using System.Numerics;

namespace Engine.Tweening;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Text = Engine.Text.Text;

/// <summary>
/// Tween shortcuts for interface widgets: colour and fade of images and texts, image fill, group
/// fade, rectangle anchored position and size, slider value, typed text and counted numbers. The
/// widget is each tween's target (see <see cref="TransformTweenExtensions.DOKill"/>).
/// </summary>
public static class UiTweenExtensions
{
    private static TweenSystem System => TweenSystem.Current;

    /// <summary>Colour of an image or text, alpha included.</summary>
    public static Tweener<Color> DOColor(this Graphic graphic, Color endValue, float duration)
        => new ColorTweener(System, graphic, static o => ((Graphic)o).Color, static (o, v) => ((Graphic)o).Color = v, endValue, duration);

    /// <summary>Opacity of an image or text; the colour stays.</summary>
    public static Tweener<float> DOFade(this Graphic graphic, float endValue, float duration)
        => new FloatTweener(System, graphic, static o => ((Graphic)o).Color.A,
            static (o, v) => { var g = (Graphic)o; g.Color = g.Color.WithAlpha(v); }, endValue, duration);

    /// <summary>Fill amount of a filled image.</summary>
    public static Tweener<float> DOFillAmount(this Image image, float endValue, float duration)
        => new FloatTweener(System, image, static o => ((Image)o).FillAmount, static (o, v) => ((Image)o).FillAmount = v, endValue, duration);

    /// <summary>Opacity of a group and everything in it.</summary>
    public static Tweener<float> DOFade(this CanvasGroup group, float endValue, float duration)
        => new FloatTweener(System, group, static o => ((CanvasGroup)o).Alpha, static (o, v) => ((CanvasGroup)o).Alpha = v, endValue, duration);

    /// <summary>Anchored position of a rectangle.</summary>
    public static Tweener<Vector2> DOAnchorPos(this RectTransform rect, Vector2 endValue, float duration)
        => new Vector2Tweener(System, rect, static o => ((RectTransform)o).AnchoredPosition,
            static (o, v) => ((RectTransform)o).AnchoredPosition = v, endValue, duration);

    /// <summary>Anchored x of a rectangle only.</summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform rect, float endValue, float duration)
        => new FloatTweener(System, rect, static o => ((RectTransform)o).AnchoredPosition.X,
            static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = r.AnchoredPosition with { X = v }; }, endValue, duration);

    /// <summary>Anchored y of a rectangle only.</summary>
    public static Tweener<float> DOAnchorPosY(this RectTransform rect, float endValue, float duration)
        => new FloatTweener(System, rect, static o => ((RectTransform)o).AnchoredPosition.Y,
            static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = r.AnchoredPosition with { Y = v }; }, endValue, duration);

    /// <summary>The rectangle's size delta (its size where the anchors meet).</summary>
    public static Tweener<Vector2> DOSizeDelta(this RectTransform rect, Vector2 endValue, float duration)
        => new Vector2Tweener(System, rect, static o => ((RectTransform)o).SizeDelta, static (o, v) => ((RectTransform)o).SizeDelta = v,
            endValue, duration);

    /// <summary>The slider's value; every step notifies its listeners as a drag would.</summary>
    public static Tweener<float> DOValue(this Slider slider, float endValue, float duration)
        => new FloatTweener(System, slider, static o => ((Slider)o).Value, static (o, v) => ((Slider)o).Value = v, endValue, duration);

    /// <summary>
    /// Types the label's text from its current content to <paramref name="endValue"/>, character by character;
    /// with <paramref name="richText"/> tags are kept whole. The label is the target.
    /// </summary>
    public static Tweener<string> DOText(this Text label, string endValue, float duration, bool richText = true,
        ScrambleMode scrambleMode = ScrambleMode.None, string? scrambleChars = null)
        => new TextTweener(System, label, static o => ((Text)o).Value, static (o, v) => ((Text)o).Value = v, endValue, duration,
            richText, scrambleMode, scrambleChars);

    /// <summary>Counts the label from <paramref name="startValue"/> to <paramref name="endValue"/> in plain digits, linear unless set.</summary>
    public static Tweener<int> DOCounter(this Text label, int startValue, int endValue, float duration)
    {
        var tween = new IntTweener(System, label, static o => ParseOrZero(((Text)o).Value),
            static (o, v) => ((Text)o).Value = v.ToString(CultureInfo.InvariantCulture), endValue, duration);
        tween._ease = Ease.Linear;
        tween.From(startValue);
        return tween;
    }

    private static int ParseOrZero(string text)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
