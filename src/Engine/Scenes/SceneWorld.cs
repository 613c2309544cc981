/*
 * Decides which scene new root objects belong to, and answers searches and counts over the live
 * ones. A load opens BuildInto on its staging scene, which points SceneForNewObjects there,
 * disposes that scope, and then calls ReplaceActive. Searches and counts cover Active and
 * Persistent; a scene still being built and the template store stay out of them. The walks go
 * depth first from the root lists, and a destroyed object hides its whole subtree.
 */
namespace Engine.Scenes;

/// <summary>The scenes of one engine run: the active one, the one that survives loads, and the template store.</summary>
internal sealed class SceneWorld
{
    private Scene? _staging;

    public SceneWorld()
    {
        Active = new Scene("Untitled", -1, isLive: true);
        Persistent = new Scene("DontDestroyOnLoad", -1, isLive: true);
        Templates = new Scene("Templates", -1, isLive: false, isTemplateStore: true);
    }

    public Scene Active { get; private set; }

    public Scene Persistent { get; }

    public Scene Templates { get; }

    /// <summary>Where a new root object goes: the scene being built, or the active scene.</summary>
    public Scene SceneForNewObjects => _staging ?? Active;

    /// <summary>
    /// The returned scope remembers the earlier target, so nested builds must be disposed innermost
    /// first; until Dispose runs, SceneForNewObjects keeps answering the staging scene.
    /// </summary>
    public IDisposable BuildInto(Scene staging)
    {
        var previous = _staging;
        _staging = staging;
        return new Restore(this, previous);
    }

    /// <summary>
    /// Only swaps the reference; SceneCatalog.LoadNow unloads the old scene beforehand.
    /// </summary>
    public void ReplaceActive(Scene scene) => Active = scene;

    public void MoveToPersistent(GameObject root)
    {
        if (root._scene == Persistent) return;
        // Must come before AddRoot, which overwrites _scene; otherwise the object would stay
        // listed in its old scene as well.
        root._scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
        root.MoveToScene(Persistent);
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in LiveScenes())
        {
            foreach (var root in scene._roots)
            {
                var found = FindFirstIn<T>(root, includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, with Active's matches ahead of
    /// Persistent's.
    /// </summary>
    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var scene in LiveScenes())
        {
            foreach (var root in scene._roots) FindAllIn(root, results, includeInactive);
        }
    }

    public int CountObjects() => CountObjects(Active) + CountObjects(Persistent);

    // Counted scene by scene without an iterator: replays count every frame.
    private static int CountObjects(Scene scene)
    {
        var count = 0;
        foreach (var root in scene._roots) count += CountIn(root);
        return count;
    }

    /// <summary>
    /// Inactive objects count too: a root with two childless children, one of them destroyed, gives
    /// 1 + 1 + 0 = 2.
    /// </summary>
    private static int CountIn(GameObject go)
    {
        if (go.IsDestroyed) return 0;
        var n = 1;
        foreach (var child in go.Transform._children) n += CountIn(child.GameObject);
        return n;
    }

    private IEnumerable<Scene> LiveScenes()
    {
        yield return Active;
        yield return Persistent;
    }

    /// <summary>
    /// An object's own components win over those of its children, in list order.
    /// </summary>
    private static T? FindFirstIn<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) return null;
        foreach (var c in go._components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        foreach (var child in go.Transform._children)
        {
            var found = FindFirstIn<T>(child.GameObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static void FindAllIn<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) return;
        foreach (var c in go._components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
        foreach (var child in go.Transform._children) FindAllIn(child.GameObject, results, includeInactive);
    }

    private sealed class Restore(SceneWorld world, Scene? previous) : IDisposable
    {
        public void Dispose() => world._staging = previous;
    }
}
