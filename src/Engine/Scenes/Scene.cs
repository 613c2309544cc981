namespace Engine.Scenes;

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    [NonSerialized] internal readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex, bool isLive, bool isTemplateStore = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsLive = isLive;
        IsTemplateStore = isTemplateStore;
    }

    public string Name { get; }

    /// <summary>Position in the build list, or -1 for scenes made in code.</summary>
    public int BuildIndex { get; }

    /// <summary>Objects of a live scene run; a template store's never do.</summary>
    public bool IsLive { get; internal set; }

    internal bool IsTemplateStore { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public int RootCount => _roots.Count;

    internal void AddRoot(GameObject go)
    {
        go._scene = this;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => $"Scene '{Name}' (index {BuildIndex})";
}
