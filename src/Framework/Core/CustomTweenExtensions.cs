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

    /// <summary>Types the label's text from its current content to <paramref name="endValue"/>; the label is the tween's target.</summary>
    public static Tweener<string> DOText(this Text label, string endValue, float duration, bool richTextEnabled = true,
        ScrambleMode scrambleMode = ScrambleMode.None, string? scrambleChars = null)
        => Tweens.ToText(() => label.Value, value => label.Value = value, endValue, duration, richTextEnabled, scrambleMode, scrambleChars)
            .SetTarget(label);
}
