namespace Engine.Desktop;

/// <summary>
/// Keeps the window's size and place between runs in the preference store, so the game opens
/// where the player left it. A stored place that is off every display, or a size out of reason,
/// is ignored and the window keeps its default.
/// </summary>
public static class WindowPlacement
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";

    /// <summary>The smallest and largest remembered size, in points.</summary>
    public const int MinimumSize = 240, MaximumSize = 16384;

    /// <summary>Moves and sizes the window as last remembered; false when nothing usable was stored.</summary>
    public static bool Restore(SdlWindow window, PreferenceDatabase store)
    {
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey)) return false;
        var width = store.GetInt(WidthKey);
        var height = store.GetInt(HeightKey);
        if (width is < MinimumSize or > MaximumSize || height is < MinimumSize or > MaximumSize) return false;
        window.Resize(width, height);
        if (store.HasKey(XKey) && store.HasKey(YKey))
        {
            var x = store.GetInt(XKey);
            var y = store.GetInt(YKey);
            // A display unplugged since the last run must not leave the window out of sight.
            if (SdlWindow.IsOnSomeDisplay(x + 40, y + 20)) window.Move(x, y);
        }
        return true;
    }

    /// <summary>Stores the window's size and place; a full-screen window keeps what was stored before.</summary>
    public static void Remember(SdlWindow window, PreferenceDatabase store)
    {
        if (window.FullScreen) return;
        var (width, height) = window.PointSize;
        var (x, y) = window.Position;
        store.SetInt(WidthKey, Math.Clamp(width, MinimumSize, MaximumSize));
        store.SetInt(HeightKey, Math.Clamp(height, MinimumSize, MaximumSize));
        store.SetInt(XKey, x);
        store.SetInt(YKey, y);
        store.Save();
    }
}
