using System.Globalization;
using Engine;

namespace KiruGames;

/// <summary>Tweens that count a number up on a label or type text into it.</summary>
public static class CustomTweenExtensions
{
    /// <summary>A linear integer tween; every update hands the current value to <paramref name="callback"/>.</summary>
    public static Tweener<int> DONumberAnimate(int startValue, int endValue, float duration, Action<int> callback)
        => Tweens.Count(startValue, endValue, duration, callback);

    /// <summary>Counts on the label as plain decimal digits.</summary>
    public static Tweener<int> DONumberTextAnimate(this Text label, int startValue, int endValue, float duration)
        => DONumberAnimate(startValue, endValue, duration, value => label.Value = value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Types the label's text from its current content to <paramref name="endValue"/>; the label is the tween's target.
    /// Called by class name: the engine's own label shortcut of the same name is the extension form.
    /// </summary>
    public static Tweener<string> DOText(Text label, string endValue, float duration, bool richTextEnabled = true,
        ScrambleMode scrambleMode = ScrambleMode.None, string? scrambleChars = null)
        => UiTweenExtensions.DOText(label, endValue, duration, richTextEnabled, scrambleMode, scrambleChars);
}
