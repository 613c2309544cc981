/*
 * Gives the UI tests a host with fixed settings and short ways to build canvases, rectangles and
 * images in it. Image builds on Centered and Centered on Rect, so every child is made and parented
 * in one place. The builders create game objects, and the tests call them from inside a LoadScene
 * callback.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

/// <summary>Builds small canvases for UI tests.</summary>
internal static class UiFixture
{
    /// <summary>
    /// The store stays in memory and the seed is fixed, so runs do not affect each other through
    /// saved data. The default size puts the screen's centre at (540, 960), which many expected
    /// numbers rest on.
    /// </summary>
    public static EngineHost Host(int width = 1080, int height = 1920)
        => new(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, ScreenWidth = width, ScreenHeight = height, Modules = [TestModule.Register] });

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// The size is added to what the anchors span: with equal anchors it is the whole size, with
    /// anchors from 0 to 1 a size of zero fills the parent.
    /// </summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A centred rectangle of the given size at an offset from the parent's centre.</summary>
    public static RectTransform Centered(Component parent, string name, Vector2 position, Vector2 size)
        => Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    public static Image Image(Component parent, string name, Vector2 position, Vector2 size)
        => Centered(parent, name, position, size).GameObject.AddComponent<Image>();

    /// <summary>Presses and releases at one point, one frame each.</summary>
    public static void Tap(EngineHost host, Vector2 at)
    {
        // Both frames have run when this returns, so the caller can check the result at once.
        host.PointerDown(at);
        host.Step();
        host.PointerUp(at);
        host.Step();
    }

    /// <summary>
    /// Compares each of the four numbers on its own; a NaN in either rectangle fails, since no
    /// comparison with it is true.
    /// </summary>
    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
