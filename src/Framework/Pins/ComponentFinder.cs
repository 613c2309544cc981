/*
 * Narrows the search from scene to root object, down the child names and on to a component; the
 * first stage that fails sets the error. Nothing is cached, so each call searches the scene again.
 */
using Engine;

namespace KiruGames.PinObjects;

/// <summary>Resolves a scene component description to the live component, and says why when it can't.</summary>
public static class ComponentFinder
{
    /// <summary>The described component, or null with the reason in <paramref name="error"/>.</summary>
    public static Component? GetComponentByPath(SceneComponentReference reference, out ComponentFinderError error)
    {
        ArgumentNullException.ThrowIfNull(reference);
        error = ComponentFinderError.None;
        var scene = SceneManager.GetSceneByName(reference.SceneName);
        if (scene is null)
        {
            error = ComponentFinderError.SceneNotFound;
            return null;
        }

        var parts = reference.Path.Split('/');
        GameObject? current = null;
        foreach (var root in scene.RootObjects)
        {
            if (root.Name != parts[0] || root.IsDestroyed) continue;
            current = root;
            break;
        }
        // There is no backtracking: if two live roots or siblings share a name, only the first is
        // followed, even when the rest of the path exists only under the second.
        for (var i = 1; current is not null && i < parts.Length; i++) current = FindChild(current, parts[i]);
        if (current is null)
        {
            error = ComponentFinderError.ObjectNotFound;
            return null;
        }

        foreach (var component in current.Components)
        {
            // Matches the exact runtime type's name without its namespace, so a base class name
            // does not find a derived component.
            if (component.GetType().Name == reference.ComponentName && !component.IsDestroyed) return component;
        }
        error = ComponentFinderError.ComponentNotFound;
        return null;
    }

    private static GameObject? FindChild(GameObject parent, string name)
    {
        var transform = parent.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (child.Name == name && !child.IsDestroyed) return child;
        }
        return null;
    }
}
