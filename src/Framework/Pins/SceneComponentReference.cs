using Engine;

namespace KiruGames.PinObjects;

/// <summary>A scene component described by scene name, object path ("Root/Child") and component type name.</summary>
public sealed class SceneComponentReference : IEquatable<SceneComponentReference>
{
    [Authored] private string _sceneName = string.Empty;
    [Authored] private string _path = string.Empty;
    [Authored] private string _componentName = string.Empty;
    [NonSerialized] private int? _uniqueHash;

    /// <summary>An empty description, for authored data.</summary>
    public SceneComponentReference()
    {
    }

    /// <summary>A description of one scene component.</summary>
    public SceneComponentReference(string sceneName, string path, string componentName)
    {
        _sceneName = sceneName ?? string.Empty;
        _path = path ?? string.Empty;
        _componentName = componentName ?? string.Empty;
        _uniqueHash = ComputeHash();
    }

    /// <summary>The scene's name.</summary>
    public string SceneName => _sceneName;

    /// <summary>Object names from a root object of the scene down to the object, separated by "/".</summary>
    public string Path => _path;

    /// <summary>The component's type name.</summary>
    public string ComponentName => _componentName;

    /// <summary>The XOR of the three texts' hashes, computed once.</summary>
    public override int GetHashCode() => _uniqueHash ??= ComputeHash();

    /// <summary>Same scene, path and component name.</summary>
    public bool Equals(SceneComponentReference? other)
        => other is not null && _sceneName == other._sceneName && _path == other._path && _componentName == other._componentName;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is SceneComponentReference other && Equals(other);

    /// <summary>"Scene: Path (Component)".</summary>
    public override string ToString() => $"{_sceneName}: {_path} ({_componentName})";

    private int ComputeHash() => StableTextHash.Of(_sceneName) ^ StableTextHash.Of(_path) ^ StableTextHash.Of(_componentName);
}
