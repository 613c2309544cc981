using System.Diagnostics.CodeAnalysis;
using Engine;

namespace KiruGames;

/// <summary>
/// Base of components that exist once per scene and are reached through <see cref="Instance"/>.
/// Each concrete <typeparamref name="T"/> keeps its own remembered instance.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    // Each run remembers its own instance, so runs side by side keep their own managers.
    private static readonly RunLocal<T?> s_instance = new();
    private static readonly RunLocal<bool> s_isQuitting = new();

    /// <summary>The remembered instance, or the one found in the loaded scenes; null when there is none.</summary>
    [SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "The one instance of each manager type is reached through its type: the point of a singleton.")]
    public static T? Instance
    {
        get
        {
            if (!EngineRuntime.HasCurrent) return null;
            var remembered = s_instance.Value;
            if (remembered.IsAlive()) return remembered;
            var found = FindFirstObjectOfType<T>();
            s_instance.Value = found;
            if (found is not null && FindObjectsOfType<T>().Count > 1)
                Log.Warning("There is more than one manager of this type in this scene : " + typeof(T).Name);
            return found;
        }
    }

    /// <summary>The remembered instance when it is alive, without searching the scene.</summary>
    protected static T? RegisteredInstance => s_instance.Value is { } remembered && remembered.IsAlive() ? remembered : null;

    /// <summary>True once the run has started quitting; never cleared.</summary>
    protected static bool IsQuitting => s_isQuitting.Value;

    /// <summary>Switches the scene object that carries <see cref="Instance"/> on or off.</summary>
    [SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "Switches the one instance of the manager type, reached through its type.")]
    public static void SetActive(bool active) => Instance?.GameObject.SetActive(active);

    /// <summary>Registers this component when no live instance is remembered; call the base first when overriding.</summary>
    protected override void Awake()
    {
        if (!s_instance.Value.IsAlive()) s_instance.Value = (T)this;
    }

    protected override void OnApplicationQuit() => s_isQuitting.Value = true;

    protected sealed override void OnDestroy() => OnDestroySpecific();

    /// <summary>Clean-up of a derived type when the component is destroyed.</summary>
    protected virtual void OnDestroySpecific()
    {
    }
}
