using System.Globalization;
using System.Numerics;

namespace Engine.Overlay;

/// <summary>
/// The developer overlay's small immediate-mode UI: windows with scrolling, labels, buttons, checkboxes,
/// sliders, number and text fields, tree rows, table rows and a graph, drawn into a <see cref="UiMesh"/>
/// in screen pixels. Layout runs top-down (y down); the mesh is y up like the rest of the UI.
/// Widgets take text as spans and keep their state in fixed buffers, so a steady frame allocates nothing.
/// </summary>
public sealed class OverlayGui
{
    private readonly char[] _typed = new char[64];
    private readonly char[] _edit = new char[96];
    private readonly List<Rect> _windowRects = new(8);
    private readonly List<Rect> _lastWindowRects = new(8);
    private readonly List<(string Label, Rect Rect)> _recorded = new();
    private int _typedCount;
    private int _editLength;
    private bool _editFresh;
    private bool _down, _held, _up, _backspace, _enter, _escape;
    private float _scroll;
    private Vector2 _pointer;
    private int _active, _focus, _hot;
    private Rect _focusRect;
    private bool _commitFocus;
    private OverlayWindow? _window;
    private int _windowId;
    private float _cursorY, _left, _right, _contentTop, _contentBottom, _indent, _lastRight, _lastY, _scrollStart;
    private bool _sameLine;
    private Vector2 _dragOffset;

    public OverlayGui(IOverlayFont? font = null)
    {
        Font = font ?? new FixedOverlayFont();
    }

    public UiMesh Mesh { get; } = new();
    public IOverlayFont Font { get; set; }
    public OverlayStyle Style { get; } = new();
    public float ScreenWidth { get; private set; }
    public float ScreenHeight { get; private set; }

    /// <summary>Height of one widget row.</summary>
    public float RowHeight => Font.LineHeight + 4f;

    /// <summary>Keep each labelled widget's rectangle of the frame (tests and tools find widgets by label).</summary>
    public bool RecordWidgets { get; set; }

    /// <summary>Labelled widgets of the last frame with their rectangles (y down), when recording.</summary>
    public IReadOnlyList<(string Label, Rect Rect)> Recorded => _recorded;

    /// <summary>Whether a point (screen pixels, y up) is over a window drawn in the last frame.</summary>
    public bool HitTest(Vector2 screenYUp)
    {
        var p = new Vector2(screenYUp.X, ScreenHeight - screenYUp.Y);
        foreach (var r in _lastWindowRects) if (r.Contains(p)) return true;
        return false;
    }

    /// <summary>Whether a text or number field has the keyboard.</summary>
    public bool HasKeyboardFocus => _focus != 0;

    /// <summary>Starts a frame with this frame's pointer (y up), wheel and typed text.</summary>
    public void BeginFrame(float screenWidth, float screenHeight, Vector2 pointerYUp, bool down, bool held, bool up, float scroll,
        ReadOnlySpan<char> typed, bool backspace, bool enter, bool escape)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _pointer = new Vector2(pointerYUp.X, screenHeight - pointerYUp.Y);
        _down = down;
        _held = held;
        _up = up;
        _scroll = scroll;
        _typedCount = Math.Min(typed.Length, _typed.Length);
        typed[.._typedCount].CopyTo(_typed);
        _backspace = backspace;
        _enter = enter;
        _escape = escape;
        _commitFocus = _focus != 0 && down && !_focusRect.Contains(_pointer);
        _hot = 0;
        Mesh.Clear();
        _windowRects.Clear();
        if (RecordWidgets) _recorded.Clear();
    }

    /// <summary>Ends the frame's widgets: lets go of a press once the pointer is up, drops a committed text focus, and keeps the window rectangles for the next frame's hit tests.</summary>
    public void EndFrame()
    {
        if (_up || !_held) _active = 0;
        if (_commitFocus) _focus = 0;
        _lastWindowRects.Clear();
        _lastWindowRects.AddRange(_windowRects);
    }

    /// <summary>Opens a window; widgets follow until <see cref="End"/>.</summary>
    public void Begin(OverlayWindow window)
    {
        _window = window;
        _windowId = Hash(window.Title, 17);
        var r = window.Rect;
        var title = RowHeight + 2f;
        var titleRect = new Rect(r.X, r.Y, r.Width, title);
        var titleId = _windowId ^ 0x5bd1e995;
        if (titleRect.Contains(_pointer) && _down) { _active = titleId; _dragOffset = _pointer - r.Min; }
        if (_active == titleId && _held)
        {
            var p = _pointer - _dragOffset;
            window.Rect = r = r with { X = Math.Clamp(p.X, 0f, MathF.Max(0f, ScreenWidth - r.Width)), Y = Math.Clamp(p.Y, 0f, MathF.Max(0f, ScreenHeight - title)) };
            titleRect = new Rect(r.X, r.Y, r.Width, title);
        }
        _windowRects.Add(r);
        Mesh.SetClip(false, default);
        Fill(r, Style.WindowBackground);
        Fill(titleRect, Style.TitleBackground);
        Text(new Rect(r.X + Style.Padding, r.Y + 1f, r.Width - 2 * Style.Padding, title), window.Title, Style.Text);
        _contentTop = r.Y + title;
        _contentBottom = r.Y + r.Height;
        _left = r.X + Style.Padding;
        _right = r.X + r.Width - Style.Padding - Style.ScrollbarWidth;
        window.Scroll = Math.Clamp(window.Scroll, 0f, MathF.Max(0f, window.ContentHeight - (_contentBottom - _contentTop)));
        _scrollStart = _contentTop + Style.Padding - window.Scroll;
        _cursorY = _scrollStart;
        _indent = 0f;
        _sameLine = false;
        Mesh.SetClip(true, ToYUp(new Rect(r.X, _contentTop, r.Width, r.Height - title)));
    }

    /// <summary>Closes the window: content height, wheel scrolling and the scroll bar.</summary>
    public void End()
    {
        var window = _window!;
        var r = window.Rect;
        window.ContentHeight = _cursorY - _scrollStart + Style.Padding;
        var visible = _contentBottom - _contentTop;
        var maxScroll = MathF.Max(0f, window.ContentHeight - visible);
        if (_scroll != 0f && r.Contains(_pointer)) window.Scroll -= _scroll * RowHeight * 3f;
        var barId = _windowId ^ 0x2c1b3c6d;
        var track = new Rect(r.X + r.Width - Style.ScrollbarWidth - 2f, _contentTop + 2f, Style.ScrollbarWidth, visible - 4f);
        if (maxScroll > 0f)
        {
            var thumbHeight = MathF.Max(16f, track.Height * visible / window.ContentHeight);
            if (track.Contains(_pointer) && _down) _active = barId;
            if (_active == barId && _held)
                window.Scroll = (_pointer.Y - track.Y - thumbHeight * 0.5f) / MathF.Max(1f, track.Height - thumbHeight) * maxScroll;
            window.Scroll = Math.Clamp(window.Scroll, 0f, maxScroll);
            var thumbY = track.Y + (track.Height - thumbHeight) * (window.Scroll / maxScroll);
            Mesh.SetClip(false, default);
            Fill(track, Style.Widget);
            Fill(new Rect(track.X, thumbY, track.Width, thumbHeight), _active == barId ? Style.WidgetActive : Style.WidgetHot);
        }
        else
        {
            window.Scroll = 0f;
        }
        Mesh.SetClip(false, default);
        _window = null;
    }

    /// <summary>Puts the next widget on the same row as the last one.</summary>
    public void SameLine() => _sameLine = true;

    /// <summary>Moves the next widgets right by whole indent steps.</summary>
    public void Indent(float levels = 1f) => _indent += Style.Indent * levels;

    /// <summary>Moves the next widgets back left, never past the window's edge.</summary>
    public void Unindent(float levels = 1f) => _indent = MathF.Max(0f, _indent - Style.Indent * levels);

    /// <summary>Leaves an empty gap before the next row.</summary>
    public void Space(float pixels = 6f) => _cursorY += pixels;

    /// <summary>A thin line across the window.</summary>
    public void Separator()
    {
        var r = Row(_right - _left - _indent, 5f);
        if (Visible(r)) Fill(new Rect(r.X, r.Y + 2f, r.Width, 1f), Style.Widget);
    }

    /// <summary>A line of text in the usual colour.</summary>
    public void Label(ReadOnlySpan<char> text) => Label(text, Style.Text);

    /// <summary>A line of text in a colour.</summary>
    public void Label(ReadOnlySpan<char> text, Color color)
    {
        var r = Row(MathF.Min(Font.Measure(text), _right - _left - _indent), RowHeight);
        if (Visible(r)) Text(r, text, color);
    }

    /// <summary>A label and a value text in two columns.</summary>
    public void LabelValue(ReadOnlySpan<char> label, ReadOnlySpan<char> value)
    {
        var (l, v) = Split(RowHeight);
        if (!Visible(l)) return;
        Text(l, label, Style.DimText);
        Text(v, value, Style.Text);
    }

    /// <summary>A button identified by its label; true on the frame it is clicked.</summary>
    public bool Button(string label) => Button(label, Hash(label, _windowId));

    /// <summary>A button with its own id; true on the frame it is clicked.</summary>
    public bool Button(string label, int id)
    {
        var r = Row(Font.Measure(label) + 2 * Style.Padding, RowHeight);
        if (!Visible(r)) return false;
        Record(label, r);
        var (hot, held, clicked) = Interact(id, r);
        Fill(r, held ? Style.WidgetActive : hot ? Style.WidgetHot : Style.Widget);
        Text(new Rect(r.X + Style.Padding, r.Y, r.Width - Style.Padding, r.Height), label, Style.Text);
        return clicked;
    }

    /// <summary>A check box; true on the frame it changes <paramref name="value"/>.</summary>
    public bool Checkbox(string label, int id, ref bool value)
    {
        var r = Row(RowHeight + Style.Padding + Font.Measure(label), RowHeight);
        if (!Visible(r)) return false;
        Record(label, r);
        var (hot, _, clicked) = Interact(id, r);
        var box = new Rect(r.X, r.Y + 2f, RowHeight - 4f, RowHeight - 4f);
        Fill(box, hot ? Style.WidgetHot : Style.Widget);
        if (value) Fill(new Rect(box.X + 3f, box.Y + 3f, box.Width - 6f, box.Height - 6f), Style.Accent);
        Text(new Rect(r.X + RowHeight + 2f, r.Y, r.Width, r.Height), label, Style.Text);
        if (clicked) value = !value;
        return clicked;
    }

    /// <summary>A slider between <paramref name="min"/> and <paramref name="max"/>; true on the frames it changes <paramref name="value"/>.</summary>
    public bool SliderFloat(string label, int id, ref float value, float min, float max)
    {
        var (l, f) = Split(RowHeight);
        if (!Visible(l)) return false;
        Record(label, f);
        Text(l, label, Style.DimText);
        var (hot, held, _) = Interact(id, f);
        var changed = false;
        if (held && max > min)
        {
            var t = Math.Clamp((_pointer.X - f.X) / MathF.Max(1f, f.Width), 0f, 1f);
            var next = min + t * (max - min);
            changed = next != value;
            value = next;
        }
        Fill(f, hot || held ? Style.WidgetHot : Style.Widget);
        var k = max > min ? Math.Clamp((value - min) / (max - min), 0f, 1f) : 0f;
        Fill(new Rect(f.X, f.Y, f.Width * k, f.Height), Style.WidgetActive);
        Span<char> buffer = stackalloc char[32];
        value.TryFormat(buffer, out var n, "0.###", CultureInfo.InvariantCulture);
        Text(new Rect(f.X + 4f, f.Y, f.Width - 4f, f.Height), buffer[..n], Style.Text);
        return changed;
    }

    /// <summary>A float field: click, type, Enter (or click elsewhere) to set; Escape cancels.</summary>
    public bool NumberField(string label, int id, ref float value)
    {
        Span<char> buffer = stackalloc char[32];
        value.TryFormat(buffer, out var n, "0.####", CultureInfo.InvariantCulture);
        if (!EditField(label, id, buffer[..n], numeric: true, out var committed)) return false;
        if (!float.TryParse(committed, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)) return false;
        value = parsed;
        return true;
    }

    /// <summary>An int field, as <see cref="NumberField(string, int, ref float)"/>.</summary>
    public bool NumberField(string label, int id, ref int value)
    {
        Span<char> buffer = stackalloc char[16];
        value.TryFormat(buffer, out var n, default, CultureInfo.InvariantCulture);
        if (!EditField(label, id, buffer[..n], numeric: true, out var committed)) return false;
        if (!int.TryParse(committed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)) return false;
        value = parsed;
        return true;
    }

    /// <summary>Two to four float fields in one row (vectors, colours); true when one was committed.</summary>
    public bool FloatsField(string label, int id, Span<float> values, bool readOnly = false)
    {
        var (l, f) = Split(RowHeight);
        var anyFocused = false;
        for (var i = 0; i < values.Length; i++) anyFocused |= _focus == id + i * 7919;
        if (!Visible(l) && !anyFocused) return false;
        Record(label, f);
        Text(l, label, Style.DimText);
        var width = (f.Width - (values.Length - 1) * 3f) / values.Length;
        var changed = false;
        Span<char> buffer = stackalloc char[32];
        for (var i = 0; i < values.Length; i++)
        {
            var cell = new Rect(f.X + i * (width + 3f), f.Y, width, f.Height);
            values[i].TryFormat(buffer, out var n, "0.###", CultureInfo.InvariantCulture);
            if (readOnly) { Fill(cell, Style.Widget); Text(new Rect(cell.X + 3f, cell.Y, cell.Width - 3f, cell.Height), buffer[..n], Style.DimText); continue; }
            if (EditCell(id + i * 7919, cell, buffer[..n], numeric: true, out var committed)
                && float.TryParse(committed, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed))
            {
                values[i] = parsed;
                changed = true;
            }
        }
        return changed;
    }

    /// <summary>A text field; a new string is made only when an edit is committed.</summary>
    public bool TextField(string label, int id, ref string value)
    {
        if (!EditField(label, id, value, numeric: false, out var committed)) return false;
        value = committed.ToString();
        return true;
    }

    /// <summary>A row of the scene tree: expander, label, selection. Returns true when the label was clicked.</summary>
    public bool TreeRow(ReadOnlySpan<char> label, int id, int depth, bool hasChildren, ref bool expanded, bool selected, bool active)
    {
        var r = Row(_right - _left - _indent, RowHeight);
        if (!Visible(r)) return false;
        var x = r.X + depth * Style.Indent;
        var arrow = new Rect(x, r.Y, RowHeight, r.Height);
        var labelRect = new Rect(x + RowHeight, r.Y, r.X + r.Width - x - RowHeight, r.Height);
        if (hasChildren)
        {
            var (_, _, toggled) = Interact(id ^ 0x68e31da4, arrow);
            if (toggled) expanded = !expanded;
            Text(arrow, expanded ? "v" : ">", Style.DimText);
        }
        var (hot, _, clicked) = Interact(id, labelRect);
        if (selected) Fill(labelRect, Style.Selection);
        else if (hot) Fill(labelRect, Style.WidgetHot);
        Text(labelRect, label, active ? Style.Text : Style.DimText);
        if (RecordWidgets) _recorded.Add((label.ToString(), labelRect));
        return clicked;
    }

    /// <summary>A table row of up to three cells at fixed column fractions (0.45, 0.15, 0.40).</summary>
    public void TableRow(ReadOnlySpan<char> a, ReadOnlySpan<char> b, ReadOnlySpan<char> c, Color color, bool header = false)
    {
        var r = Row(_right - _left - _indent, RowHeight);
        if (!Visible(r)) return;
        if (header) Fill(r, Style.Widget);
        var w = r.Width;
        Text(new Rect(r.X + 2f, r.Y, w * 0.45f - 4f, r.Height), a, color);
        Text(new Rect(r.X + w * 0.45f, r.Y, w * 0.15f - 4f, r.Height), b, Style.DimText);
        Text(new Rect(r.X + w * 0.60f, r.Y, w * 0.40f, r.Height), c, color);
    }

    /// <summary>A bar graph of ring buffers stacked bottom to top (oldest first), scaled to <paramref name="max"/>.</summary>
    public void Graph(ReadOnlySpan<float> bottom, ReadOnlySpan<float> middle, ReadOnlySpan<float> top, int start, int count, float max,
        float height, Color bottomColor, Color middleColor, Color topColor)
    {
        var r = Row(_right - _left - _indent, height);
        if (!Visible(r) || count == 0) return;
        Fill(r, Style.Widget);
        var bar = r.Width / bottom.Length;
        var scale = r.Height / MathF.Max(max, 1e-6f);
        for (var i = 0; i < count; i++)
        {
            var k = (start + i) % bottom.Length;
            var x = r.X + i * bar;
            var w = MathF.Max(1f, bar - 0.5f);
            var y = r.Y + r.Height;
            y = Segment(x, y, w, bottom[k] * scale, r.Y, bottomColor);
            y = Segment(x, y, w, middle[k] * scale, r.Y, middleColor);
            Segment(x, y, w, top[k] * scale, r.Y, topColor);
        }
    }

    private float Segment(float x, float bottomY, float width, float height, float limit, Color color)
    {
        var topY = MathF.Max(limit, bottomY - height);
        if (bottomY > topY) Fill(new Rect(x, topY, width, bottomY - topY), color);
        return topY;
    }

    /// <summary>A stable id from text and a seed (FNV-1a).</summary>
    public static int Hash(ReadOnlySpan<char> text, int seed)
    {
        var h = 2166136261u ^ (uint)seed;
        foreach (var ch in text) h = (h ^ ch) * 16777619u;
        return (int)(h | 1u);
    }

    private bool EditField(string label, int id, ReadOnlySpan<char> shown, bool numeric, out ReadOnlySpan<char> committed)
    {
        committed = default;
        var (l, f) = Split(RowHeight);
        if (!Visible(l) && _focus != id) return false;
        Record(label, f);
        Text(l, label, Style.DimText);
        return EditCell(id, f, shown, numeric, out committed);
    }

    private bool EditCell(int id, Rect f, ReadOnlySpan<char> shown, bool numeric, out ReadOnlySpan<char> committed)
    {
        committed = default;
        var focused = _focus == id;
        var (hot, _, clicked) = Interact(id, f);
        if (clicked && !focused)
        {
            _focus = id;
            focused = true;
            _editLength = Math.Min(shown.Length, _edit.Length);
            shown[.._editLength].CopyTo(_edit);
            _editFresh = true;
        }
        var done = false;
        if (focused)
        {
            _focusRect = f;
            for (var i = 0; i < _typedCount; i++)
            {
                var ch = _typed[i];
                if (char.IsControl(ch) || _editLength >= _edit.Length) continue;
                if (numeric && !(char.IsAsciiDigit(ch) || ch is '.' or '-' or '+' or 'e' or 'E')) continue;
                // The first key after focusing replaces the whole value, as if it were selected.
                if (_editFresh) { _editLength = 0; _editFresh = false; }
                _edit[_editLength++] = ch;
            }
            if (_backspace && _editLength > 0)
            {
                _editLength = _editFresh ? 0 : _editLength - 1;
                _editFresh = false;
            }
            if (_escape) { _focus = 0; focused = false; }
            else if (_enter || _commitFocus) { done = true; _focus = 0; }
        }
        Fill(f, focused ? Style.WidgetActive : hot ? Style.WidgetHot : Style.Widget);
        var text = focused || done ? _edit.AsSpan(0, _editLength) : shown;
        var width = Text(new Rect(f.X + 4f, f.Y, f.Width - 8f, f.Height), text, Style.Text);
        if (focused) Fill(new Rect(f.X + 5f + width, f.Y + 3f, 1.5f, f.Height - 6f), Style.Accent);
        if (done) committed = _edit.AsSpan(0, _editLength);
        return done;
    }

    private (bool Hot, bool Held, bool Clicked) Interact(int id, Rect r)
    {
        var hot = r.Contains(_pointer) && _pointer.Y >= _contentTop && _pointer.Y <= _contentBottom && (_active == 0 || _active == id);
        if (hot) _hot = id;
        if (hot && _down) _active = id;
        var held = _active == id && _held;
        var clicked = _active == id && _up && hot;
        return (hot, held, clicked);
    }

    private Rect Row(float width, float height)
    {
        Rect r;
        if (_sameLine)
        {
            r = new Rect(_lastRight + Style.Padding, _lastY, width, height);
            _cursorY = MathF.Max(_cursorY, _lastY + height + Style.RowSpacing);
        }
        else
        {
            r = new Rect(_left + _indent, _cursorY, width, height);
            _cursorY += height + Style.RowSpacing;
        }
        _sameLine = false;
        _lastRight = r.X + r.Width;
        _lastY = r.Y;
        return r;
    }

    private (Rect Label, Rect Field) Split(float height)
    {
        var r = Row(_right - _left - _indent, height);
        var split = r.Width * 0.42f;
        return (new Rect(r.X, r.Y, split - 4f, height), new Rect(r.X + split, r.Y, r.Width - split, height));
    }

    private bool Visible(Rect r) => r.Y + r.Height >= _contentTop && r.Y <= _contentBottom;

    private void Record(string label, Rect r)
    {
        if (RecordWidgets) _recorded.Add((label, r));
    }

    private Rect ToYUp(Rect r) => new(r.X, ScreenHeight - r.Y - r.Height, r.Width, r.Height);

    private void Fill(Rect r, Color color)
    {
        Mesh.SetTexture(null);
        Mesh.AddQuad(new Vector2(r.X, ScreenHeight - r.Y - r.Height), new Vector2(r.X + r.Width, ScreenHeight - r.Y), Vector2.Zero, Vector2.One, color);
    }

    private float Text(Rect r, ReadOnlySpan<char> text, Color color)
    {
        var top = r.Y + MathF.Max(0f, (r.Height - Font.LineHeight) * 0.5f);
        return Font.Draw(Mesh, text, new Vector2(r.X, ScreenHeight - top), color, r.Width);
    }
}
