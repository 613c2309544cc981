namespace Engine.Core;

/// <summary>An object in a scene: a name, tag, layer, active switch, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string UntaggedTag = "Untagged";

    [NonSerialized] internal readonly List<Component> _components = new(4);
    [NonSerialized] internal Scene? _scene;
    [NonSerialized] private bool _activeSelf = true;
    [NonSerialized] internal bool _activeInHierarchy;
    [NonSerialized] private string _name;

    public GameObject(string name = "GameObject") : this(name, EngineRuntime.Current.Scenes.SceneForNewObjects)
    {
    }

    internal GameObject(string name, Scene scene)
    {
        _name = name;
        Transform = new Transform();
        AttachComponent(Transform);
        scene.AddRoot(this);
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public override string Name { get => _name; set => _name = value ?? string.Empty; }

    public string Tag { get; set; } = UntaggedTag;

    /// <summary>Layer index 0..31, used by physics masks and camera culling.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{_name}' must be 0..31.");
    }

    private int _layer;

    public Transform Transform { get; }

    public Scene Scene => _scene ?? throw new InvalidOperationException($"'{Name}' is not in a scene.");

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Whether this object is part of a template that is never run itself.</summary>
    public bool IsTemplate => _scene is { IsTemplateStore: true };

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Whether the tag is exactly <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Switches the object on or off; its children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchyActivation();
    }

    /// <summary>Adds a new component of a type; it wakes at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a new component of a runtime type.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type that can be added.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("Every object already has a transform.", nameof(type));
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        if (_activeInHierarchy && !EngineRuntime.Current.IsActivationDeferred) component.RefreshActivation();
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component._gameObject = this;
        component._typeInfo = BehaviourTypeInfo.Of(component.GetType());
        component._creationIndex = EngineRuntime.Current.NextCreationIndex();
        _components.Add(component);
    }

    /// <summary>The first component of a type; null when none.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._tornDown) return t;
        }
        return null;
    }

    /// <summary>The first component of a runtime type; null when none.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c._tornDown) return c;
        }
        return null;
    }

    /// <summary>The first component of a type, if any.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of a type (a new array).</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Every component of a type, added to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._tornDown) results.Add(t);
        }
    }

    /// <summary>The first component of a type here or below, active objects only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform._children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of a type here and below (a new array).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>Every component of a type here and below, added to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return;
        GetComponents(results);
        foreach (var child in Transform._children) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of a type here or above.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject._activeInHierarchy && !IsTemplate) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The path of names from the root, joined by '/'.</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? Name : parent.GameObject.Path + "/" + Name;
        }
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || _scene is null || !_scene.IsLive) return false;
        var parent = Transform.Parent;
        return parent is null || parent.GameObject._activeInHierarchy;
    }

    /// <summary>Re-evaluates this subtree after a change of switch, parent or scene, then runs the calls it implies.</summary>
    internal void RefreshHierarchyActivation()
    {
        var runtime = EngineRuntime.Current;
        var changed = runtime.RentComponentList();
        CollectActivationChanges(changed);
        if (changed.Count > 0 && !runtime.IsActivationDeferred) runtime.RunActivation(changed);
        else runtime.ReturnComponentList(changed);
    }

    private void CollectActivationChanges(List<Component> changed)
    {
        var now = ComputeActiveInHierarchy();
        var was = _activeInHierarchy;
        _activeInHierarchy = now;
        if (now != was || now)
        {
            foreach (var c in _components)
            {
                if (c._tornDown) continue;
                var wants = now && c.EnabledSelf && !c._destroyRequested;
                if ((now && !c._awoken) || wants != c._enabledActive) changed.Add(c);
            }
        }
        foreach (var child in Transform._children) child.GameObject.CollectActivationChanges(changed);
    }

    /// <summary>Moves this subtree's scene membership (roots are moved by the caller).</summary>
    internal void MoveToScene(Scene? scene)
    {
        _scene = scene;
        foreach (var child in Transform._children) child.GameObject.MoveToScene(scene);
    }

    internal void SetActiveWithoutNotify(bool value) => _activeSelf = value;
}
