using Engine;

namespace KiruGames;

/// <summary>
/// Base of components that exist once per scene and are reached through <see cref="Instance"/>.
/// Each concrete <typeparamref name="T"/> keeps its own remembered instance.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? _instance;
    private static bool _isQuitting;

    /// <summary>The remembered instance, or the one found in the loaded scenes; null when there is none.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            if (!EngineRuntime.HasCurrent) return null;
            _instance = FindFirstObjectOfType<T>();
            if (_instance is not null && FindObjectsOfType<T>().Count > 1)
                Log.Warning("There is more than one manager of this type in this scene : " + typeof(T).Name);
            return _instance;
        }
    }

    /// <summary>The remembered instance when it is alive, without searching the scene.</summary>
    protected static T? RegisteredInstance => _instance.IsAlive() ? _instance : null;

    /// <summary>True once the application has started quitting; never cleared.</summary>
    protected static bool IsQuitting => _isQuitting;

    /// <summary>Switches the scene object that carries <see cref="Instance"/> on or off.</summary>
    public static void SetActive(bool active) => Instance?.GameObject.SetActive(active);

    /// <summary>Registers this component when no live instance is remembered; call the base first when overriding.</summary>
    protected override void Awake()
    {
        if (!_instance.IsAlive()) _instance = (T)this;
    }

    protected override void OnApplicationQuit() => _isQuitting = true;

    protected sealed override void OnDestroy() => OnDestroySpecific();

    /// <summary>Clean-up of a derived type when the component is destroyed.</summary>
    protected virtual void OnDestroySpecific()
    {
    }
}
