/*
 * Builds the host that both the overlay benchmark and the overlay harness run. The scene comes
 * first, then the preferences and the overlay's state, and a few frames at the end. Open and
 * closed runs get the same expanded tree and selection, so only the Open call separates them.
 */
using Engine;

namespace Nursery.Benchmarks.Overlay;

/// <summary>A scene of 500 objects (100 roots with four children each), one selected in the overlay.</summary>
internal static class OverlayScene
{
    public static EngineHost Start(bool open)
    {
        Log.ConsoleEnabled = false;
        var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, ScreenWidth = 1280, ScreenHeight = 720 });
        GameObject? selected = null;
        var roots = new List<GameObject>();
        // The callback fills roots and selected, which the code below reads once LoadScene
        // returns.
        host.LoadScene("Overlay", _ =>
        {
            for (var r = 0; r < 100; r++)
            {
                var root = new GameObject("Root " + r);
                roots.Add(root);
                for (var c = 0; c < 4; c++)
                {
                    var child = new GameObject($"Child {r}.{c}");
                    child.Transform.SetParent(root.Transform);
                    var thing = child.AddComponent<InspectedThing>();
                    thing.other = root;
                    // Only the first child, "Child 0.0", is kept as the selection.
                    selected ??= child;
                }
            }
        });
        for (var i = 0; i < 10; i++) PreferenceStore.SetInt("Key" + i, i);
        var overlay = DevOverlay.Current;
        foreach (var root in roots) overlay.SceneTree.Expand(root);
        overlay.Select(selected);
        if (open) overlay.Open();
        host.Step(5);
        return host;
    }
}
