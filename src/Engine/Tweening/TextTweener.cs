using System.Text;

namespace Engine.Tweening;

/// <summary>
/// Types a text: after progress p the first round(p × n) visible characters of the end text are shown,
/// followed by the rest of the start text (or scramble characters). With rich text a tag such as
/// "&lt;b&gt;" counts as no character and is always kept whole: it appears together with the
/// character after it, and closing tags right after a shown character appear with it.
/// </summary>
internal sealed class TextTweener : Tweener<string>
{
    private const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Lower = "abcdefghijklmnopqrstuvwxyz";
    private const string Digits = "0123456789";

    private readonly bool _richText;
    private readonly ScrambleMode _scramble;
    private readonly string _scrambleChars;
    private StringBuilder? _builder;
    private int _shown = -1;
    private string? _shownStart;
    private string? _shownEnd;

    public TextTweener(TweenSystem system, Func<string> getter, Action<string> setter, string end, float duration,
        bool richText, ScrambleMode scramble, string? scrambleChars)
        : base(system, getter, setter, end ?? string.Empty, CheckScramble(scramble, scrambleChars, duration))
    {
        _richText = richText;
        _scramble = scramble;
        _scrambleChars = ScrambleSet(scramble, scrambleChars);
    }

    public TextTweener(TweenSystem system, object target, Func<object, string> getter, Action<object, string> setter, string end,
        float duration, bool richText, ScrambleMode scramble, string? scrambleChars)
        : base(system, target, getter, setter, end ?? string.Empty, CheckScramble(scramble, scrambleChars, duration))
    {
        _richText = richText;
        _scramble = scramble;
        _scrambleChars = ScrambleSet(scramble, scrambleChars);
    }

    private static float CheckScramble(ScrambleMode mode, string? custom, float duration)
    {
        ScrambleSet(mode, custom);
        return duration;
    }

    private static string ScrambleSet(ScrambleMode mode, string? custom) => mode switch
    {
        ScrambleMode.None => string.Empty,
        ScrambleMode.Uppercase => Upper,
        ScrambleMode.Lowercase => Lower,
        ScrambleMode.Numerals => Digits,
        ScrambleMode.Custom when !string.IsNullOrEmpty(custom) => custom,
        ScrambleMode.Custom => throw new ArgumentException("Custom scrambling needs the scramble characters.", nameof(custom)),
        _ => Upper + Lower + Digits,
    };

    private protected override void OnStartup() => _shown = -1;

    private protected override void OnRewound()
    {
        _shown = -1;
        base.OnRewound();
    }

    private protected override void Apply(float eased)
    {
        var start = _start ?? string.Empty;
        var end = _end ?? string.Empty;
        var total = VisibleLength(end, _richText);
        var shown = (int)Math.Round(Math.Clamp(eased, 0f, 1f) * total, MidpointRounding.AwayFromZero);
        var scrambling = _scramble != ScrambleMode.None && shown < total;
        if (shown == _shown && !scrambling && ReferenceEquals(start, _shownStart) && ReferenceEquals(end, _shownEnd)) return;
        _shown = shown;
        _shownStart = start;
        _shownEnd = end;
        if (shown >= total)
        {
            SetValue(end);
            return;
        }
        var b = _builder ??= new StringBuilder(end.Length + start.Length);
        b.Clear();
        b.Append(end, 0, CutIndex(end, shown, _richText));
        if (scrambling)
        {
            var random = _system.Random;
            for (var i = shown; i < total; i++) b.Append(_scrambleChars[random.Next(_scrambleChars.Length)]);
        }
        else
        {
            var startCut = CutIndex(start, shown, _richText);
            b.Append(start, startCut, start.Length - startCut);
        }
        SetValue(b.ToString());
    }

    private protected override string Interpolate(string start, string end, float eased) => end;

    private protected override double Distance(string start, string end) => VisibleLength(end, _richText);

    private protected override string Add(string start, string offset) => start + offset;

    /// <summary>Characters that show, tags excluded.</summary>
    internal static int VisibleLength(string text, bool richText)
    {
        if (!richText) return text.Length;
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var tagEnd = TagEnd(text, i);
            if (tagEnd >= 0) i = tagEnd;
            else count++;
        }
        return count;
    }

    /// <summary>Index just past the first <paramref name="visible"/> visible characters and the tags that close right after them.</summary>
    internal static int CutIndex(string text, int visible, bool richText)
    {
        if (visible <= 0) return 0;
        if (!richText) return Math.Min(visible, text.Length);
        var count = 0;
        var i = 0;
        while (i < text.Length && count < visible)
        {
            var tagEnd = TagEnd(text, i);
            i = tagEnd >= 0 ? tagEnd + 1 : i + 1;
            if (tagEnd < 0) count++;
        }
        // Closing tags directly after the last shown character go with it.
        while (i < text.Length && i + 1 < text.Length && text[i + 1] == '/')
        {
            var tagEnd = TagEnd(text, i);
            if (tagEnd < 0) break;
            i = tagEnd + 1;
        }
        return i;
    }

    /// <summary>The index of the '&gt;' closing a tag that opens at <paramref name="i"/>, or -1.</summary>
    private static int TagEnd(string text, int i)
    {
        if (text[i] != '<') return -1;
        for (var j = i + 1; j < text.Length; j++)
        {
            if (text[j] == '>') return j > i + 1 ? j : -1;
            if (text[j] == '<') return -1;
        }
        return -1;
    }
}
