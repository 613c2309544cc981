namespace Engine.Overlay;

/// <summary>The overlay's view of the log's last messages, newest at the bottom.</summary>
public sealed class LogPanel(DevOverlay overlay)
{
    private int _seenCount;

    public OverlayWindow Window { get; } = new("Log", new Rect(320, 420, 600, 200));

    /// <summary>Lays out the panel's window for this frame.</summary>
    public void Draw(OverlayGui gui)
    {
        var tail = overlay.LogTail;
        var followTail = Window.Scroll >= Window.ContentHeight - (Window.Rect.Height - gui.RowHeight) - gui.RowHeight * 2f;
        gui.Begin(Window);
        for (var i = 0; i < tail.Count; i++)
        {
            ref readonly var entry = ref tail[i];
            var color = entry.Level switch
            {
                LogLevel.Warning => gui.Style.Warning,
                LogLevel.Error => gui.Style.Error,
                _ => gui.Style.Text,
            };
            // A message of several lines (a stack trace, a list of problems) gets a row per line.
            foreach (var line in entry.Message.AsSpan().EnumerateLines()) gui.Label(line, color);
        }
        gui.End();
        // New messages keep the view at the bottom unless the reader scrolled up.
        if (tail.Count != _seenCount && followTail) Window.Scroll = float.MaxValue;
        _seenCount = tail.Count;
    }
}
