using Engine;

namespace KiruGames;

/// <summary>Component helpers on scene objects.</summary>
public static class ComponentExtension
{
    /// <summary>The object's component of type T, added first when missing.</summary>
    public static T AddComponentIfNeeded<T>(this GameObject gameObject) where T : Component, new()
        => gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();
}
