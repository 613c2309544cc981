/*
 * Turns a slash-separated path into an object by matching the first part against root names and
 * passing the rest to Transform.Find, and throws if nothing fits.
 */
namespace Engine.Desktop.Tests.Rendering;

/// <summary>Finds objects of the active scene by path ("HUD/Panel/Button").</summary>
internal static class SceneLookup
{
    public static GameObject Find(EngineRuntime runtime, string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in runtime.Scenes.Active.RootObjects)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            // A root without the rest of the path does not end the search, as another may share
            // its name.
            if (root.Transform.Find(path[(slash + 1)..]) is { } t) return t.GameObject;
        }
        throw new InvalidOperationException($"No object at '{path}' in the scene.");
    }

    public static System.Numerics.Vector2 RectCentre(EngineRuntime runtime, string path)
        => Find(runtime, path).GetComponent<RectTransform>()!.ScreenRect.Center;
}
