/*
 * Turns a string into positioned glyph quads, or into a block size alone, by one path: `Layout`
 * and `Measure` both call `Run`. `Run` has `Parse` and `TryTag` fill the character buffer, breaks
 * it into lines, trims and sizes them and, when given an output list, places the glyphs. Work
 * inside `Run` is in pixels; box coordinates are multiplied by pixels per unit on the way in and
 * results divided by it on the way out. Each run overwrites the buffers and `Size`, so the results
 * describe the latest call, a measurement included, and one instance must not serve two threads at
 * once.
 */
using System.Numerics;
using System.Text;

namespace Engine.Text;

/// <summary>
/// Lays text out in a rectangle: reads rich-text tags (&lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; and
/// their closing tags; anything else is shown as written), wraps at spaces (or inside a word too
/// long for a line), aligns lines and the block, and returns one quad per visible glyph. Glyphs
/// are rendered at the em size times <see cref="TextSettings.PixelsPerUnit"/> and placed on whole
/// pixels so they stay sharp. One instance keeps its buffers between calls.
/// </summary>
public sealed class TextLayout
{
    private readonly List<StyledChar> _chars = new(64);
    private readonly List<Line> _lines = new(8);
    /// <summary>
    /// Colours to return to, not the current one; a non-empty stack is what marks a character as
    /// tagged.
    /// </summary>
    private readonly List<Color> _colorStack = new(4);

    /// <summary>Lines of the last layout.</summary>
    public int LineCount => _lines.Count;

    /// <summary>Width and height of the last layout's text block, in layout units.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The text with the tags taken out, as of the last layout.</summary>
    public string VisibleText()
    {
        var sb = new StringBuilder(_chars.Count);
        // Newlines from the source are kept, but wraps add none, since those breaks exist only in
        // `_lines`.
        foreach (var c in _chars) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    /// <summary>Lays out <paramref name="text"/> in <paramref name="box"/> (layout units, y up) and appends the glyph quads to <paramref name="output"/>.</summary>
    public void Layout(string? text, in TextSettings settings, Rect box, List<GlyphQuad> output, GlyphAtlas? atlas = null)
        => Run(text, settings, box, output, atlas);

    /// <summary>The block size the text would take in the box (layout units), rendering no glyphs.</summary>
    public Vector2 Measure(string? text, in TextSettings settings, Rect box)
    {
        Run(text, settings, box, null, null);
        return Size;
    }

    /// <summary>
    /// A null `output` means measuring: advances come straight from the font, the atlas is not
    /// touched, and the method returns once `Size` is set.
    /// </summary>
    private void Run(string? text, in TextSettings settings, Rect box, List<GlyphQuad>? output, GlyphAtlas? atlas)
    {
        if (output is not null) atlas ??= GlyphAtlas.Shared;
        _lines.Clear();
        Parse(text ?? string.Empty, settings);
        var ppu = settings.PixelsPerUnit > 0f ? settings.PixelsPerUnit : 1f;
        // With a font size of 40 and 1.5 pixels per unit, glyphs are rendered at 60 pixels. Beyond
        // 512 the text stops growing.
        var pixelSize = Math.Clamp((int)MathF.Round(settings.FontSize * ppu), 1, 512);
        var regular = settings.Font;
        var bold = regular.Bold ?? regular;
        var scale = regular.ScaleForSize(pixelSize);
        var ascent = MathF.Round(regular.Ascent * scale);
        var lineHeight = MathF.Round((regular.Ascent - regular.Descent + regular.LineGap) * scale * settings.LineSpacing);
        // An infinite width switches wrapping off without a separate branch, as the overflow test
        // below can then never succeed.
        var maxWidth = settings.Wrap ? box.Width * ppu : float.PositiveInfinity;

        // Measure advances once and break lines.
        var lineStart = 0;
        var lineWidth = 0f;
        // Index of the latest space on the current line, or -1; `widthAtSpace` is the line's width
        // before that space.
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < _chars.Count; i++)
        {
            var c = _chars[i];
            if (c.Codepoint == '\n')
            {
                _lines.Add(new Line(lineStart, i, lineWidth));
                lineStart = i + 1;
                lineWidth = 0f;
                lastSpace = -1;
                continue;
            }
            var font = c.Bold ? bold : regular;
            var shown = Displayable(font, c.Codepoint);
            // Measuring needs advances only, which the font gives without rendering anything.
            var glyph = output is null ? new GlyphInfo(0, 0, 0, 0, 0, 0, font.Advance(shown) * font.ScaleForSize(pixelSize)) : atlas!.Get(font, shown, pixelSize);
            var advance = glyph.Advance;
            // Kerning applies only between neighbours of the same weight, and not across a
            // newline.
            if (i > lineStart && _chars[i - 1].Bold == c.Bold && _chars[i - 1].Codepoint != '\n')
                advance += font.Kerning(_chars[i - 1].Codepoint, c.Codepoint) * scale;
            c.Glyph = glyph;
            c.Advance = advance;
            // The list hands out a copy of the struct, so the glyph and advance must be written
            // back for the later passes.
            _chars[i] = c;
            if (c.Codepoint == ' ')
            {
                // A space never triggers a wrap itself; it may hang past the edge and is trimmed
                // from the width afterwards.
                lastSpace = i;
                widthAtSpace = lineWidth;
            }
            else if (lineWidth + advance > maxWidth + 0.5f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    _lines.Add(new Line(lineStart, lastSpace, widthAtSpace));
                    lineStart = lastSpace + 1;
                    lineWidth = 0f;
                    for (var k = lineStart; k < i; k++) lineWidth += _chars[k].Advance;
                }
                else
                {
                    // No space to break at, so the word splits before this character. The `i >
                    // lineStart` test keeps at least one character on a line, however narrow the
                    // box.
                    _lines.Add(new Line(lineStart, i, lineWidth));
                    lineStart = i;
                    lineWidth = 0f;
                }
                lastSpace = -1;
            }
            lineWidth += advance;
        }
        // Added unconditionally, so empty text still has one line and that line's height.
        _lines.Add(new Line(lineStart, _chars.Count, lineWidth));

        // Trailing spaces do not count for alignment.
        var blockWidth = 0f;
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var end = line.End;
            var width = line.Width;
            // Only the width shrinks; `End` stays, and the trailing spaces are still walked during
            // placement.
            while (end > line.Start && _chars[end - 1].Codepoint == ' ')
            {
                end--;
                width -= _chars[end].Advance;
            }
            _lines[l] = line with { Width = width };
            blockWidth = MathF.Max(blockWidth, width);
        }

        var visibleLines = _lines.Count;
        // Counts whole lines only: 100 pixels of height with 48-pixel lines gives 2. The divisor
        // is at least 1, which guards against a zero line height.
        if (settings.Overflow == TextOverflow.Truncate)
            visibleLines = Math.Min(visibleLines, (int)MathF.Floor((box.Height * ppu + 0.5f) / MathF.Max(1f, lineHeight)));
        var blockHeight = _lines.Count * lineHeight;
        Size = new Vector2(blockWidth / ppu, blockHeight / ppu);
        if (output is null) return;

        // Aligns by the lines actually shown, whereas `Size` covers the truncated ones too.
        var shownHeight = visibleLines * lineHeight;
        // Relies on the enum's numbers running row by row from the top, left to right: 5 gives
        // column 2, row 1, so right and middle. Reordering the enum would break this.
        var column = (int)settings.Alignment % 3;
        var row = (int)settings.Alignment / 3;
        var boxTop = (box.Y + box.Height) * ppu;
        var top = row switch
        {
            0 => boxTop,
            1 => box.Center.Y * ppu + shownHeight * 0.5f,
            _ => box.Y * ppu + shownHeight,
        };
        for (var l = 0; l < visibleLines; l++)
        {
            var line = _lines[l];
            var baseline = MathF.Round(top - ascent - l * lineHeight);
            var x = column switch
            {
                0 => box.X * ppu,
                1 => box.Center.X * ppu - line.Width * 0.5f,
                _ => (box.X + box.Width) * ppu - line.Width,
            };
            var pen = MathF.Round(x);
            for (var i = line.Start; i < line.End; i++)
            {
                var c = _chars[i];
                var g = c.Glyph;
                if (g.Width > 0 && g.Height > 0)
                {
                    // The pen keeps its fraction and only the drawn position is rounded, so errors
                    // do not add up: advances of 10.4 draw at 0, 10, 21, 31.
                    var px = MathF.Round(pen);
                    var min = new Vector2(px + g.Left, baseline + g.Bottom) / ppu;
                    var max = new Vector2(px + g.Right, baseline + g.Top) / ppu;
                    output.Add(new GlyphQuad(min, max, g, c.Color, c.Tagged));
                }
                pen += c.Advance;
            }
        }
    }

    /// <summary>The glyph to draw: missing characters show as '?' rather than nothing.</summary>
    private static int Displayable(Font font, int codepoint)
    {
        if (codepoint == ' ' || codepoint == '\t' || font.HasGlyph(codepoint)) return codepoint == '\t' ? ' ' : codepoint;
        return '?';
    }

    private void Parse(string text, in TextSettings settings)
    {
        _chars.Clear();
        _colorStack.Clear();
        // A depth rather than a flag, so nested bold tags end only at the outermost closing tag.
        var bold = settings.Bold ? 1 : 0;
        var color = settings.Color;
        var i = 0;
        while (i < text.Length)
        {
            if (settings.RichText && text[i] == '<' && TryTag(text, i, ref bold, ref color, settings.Color, out var length))
            {
                i += length;
                continue;
            }
            int codepoint;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else
            {
                codepoint = text[i];
                i++;
            }
            // Dropped so that a CR LF pair makes a single line break.
            if (codepoint == '\r') continue;
            _chars.Add(new StyledChar(codepoint, bold > 0, color, _colorStack.Count > 0));
        }
    }

    /// <summary>
    /// On success `length` spans both angle brackets, 3 for "&lt;b&gt;". On false, `bold`, `color`
    /// and the stack are unchanged, and the caller emits the '&lt;' as an ordinary character.
    /// </summary>
    private bool TryTag(string text, int at, ref int bold, ref Color color, Color baseColor, out int length)
    {
        length = 0;
        var close = text.IndexOf('>', at + 1);
        if (close < 0) return false;
        var tag = text.AsSpan(at + 1, close - at - 1);
        length = close - at + 1;
        if (tag.SequenceEqual("b"))
        {
            bold++;
            return true;
        }
        if (tag.SequenceEqual("/b"))
        {
            if (bold > 0) bold--;
            return true;
        }
        if (tag.StartsWith("color="))
        {
            var value = tag[6..].Trim('"').ToString();
            if (!Color.TryParseHex(value, out var parsed)) return false;
            _colorStack.Add(color);
            // Alpha scales by the label's base colour, not the enclosing tag's, so nested tags do
            // not fade twice.
            color = parsed with { A = parsed.A * baseColor.A };
            return true;
        }
        if (tag.SequenceEqual("/color"))
        {
            // A closing tag with nothing open is still swallowed, but changes no colour.
            if (_colorStack.Count > 0)
            {
                color = _colorStack[^1];
                _colorStack.RemoveAt(_colorStack.Count - 1);
            }
            return true;
        }
        return false;
    }

    private record struct StyledChar(int Codepoint, bool Bold, Color Color, bool Tagged)
    {
        /// <summary>
        /// Filled in by `Run` after parsing; `Advance` is in pixels and includes kerning.
        /// </summary>
        public GlyphInfo Glyph;
        public float Advance;
    }

    /// <summary>
    /// A range of `_chars` indices, `End` exclusive, with its width in pixels.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width);
}
