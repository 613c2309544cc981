/*
 * Opens the developer overlay at several window sizes and pixel densities, and checks that its
 * five panels stay inside the window, keep a minimum width and do not overlap.
 */
namespace Engine.Tests.Overlay;

public sealed class OverlayLayoutTests
{
    [Theory]
    [InlineData(540, 960, 96f)]
    [InlineData(1280, 720, 96f)]
    [InlineData(1080, 1920, 96f)]
    [InlineData(1080, 1920, 192f)]
    [InlineData(2560, 1440, 192f)]
    public void Every_panel_fits_the_window_and_none_covers_another(int pixelsWide, int pixelsHigh, float dpi)
    {
        using var host = TestEngine.Start();
        host.Runtime.Screen.SetSize(pixelsWide, pixelsHigh, dpi);
        // The overlay lays out in points: a dense display shows the same panels, larger.
        var width = pixelsWide * 96f / dpi;
        // 1080x1920 at 192 dpi becomes 540x960 points, the same room as the first case, with a
        // scale of 2.
        var height = pixelsHigh * 96f / dpi;
        host.LoadScene("T", scene => _ = new GameObject("A"));
        var overlay = DevOverlay.Current;
        overlay.Open();
        host.Step(2);
        Assert.Equal(dpi / 96f, overlay.Scale);

        var windows = new[] { overlay.SceneTree.Window, overlay.Inspector.Window, overlay.TimingsPanel.Window, overlay.Preferences.Window, overlay.LogPanel.Window };
        foreach (var w in windows)
        {
            var r = w.Rect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{w.Title} at {r} in {width}x{height}");
            // The 300-point minimum gives way only in windows narrower than 316 points, where the
            // panel may leave 16 points free.
            Assert.True(r.Width >= Math.Min(300f, width - 16f), $"{w.Title} is {r.Width} wide in {width}x{height}");
        }
        // Starting j at i + 1 compares each pair once.
        for (var i = 0; i < windows.Length; i++)
            for (var j = i + 1; j < windows.Length; j++)
                Assert.False(windows[i].Rect.Overlaps(windows[j].Rect), $"{windows[i].Title} covers {windows[j].Title}");
    }
}
