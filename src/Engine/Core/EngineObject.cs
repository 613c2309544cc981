namespace Engine.Core;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components.
/// A destroyed object reports so at once; its teardown runs at the end of the frame.
/// </summary>
public abstract class EngineObject
{
    // Objects made outside a run (a component in a unit test) are numbered apart.
    private static int s_nextInstanceIdOutsideRuns;

    [NonSerialized] private readonly int _instanceId = EngineRuntime.CurrentOrNull?.NextInstanceId() ?? Interlocked.Increment(ref s_nextInstanceIdOutsideRuns);
    [NonSerialized] internal bool _destroyRequested;
    [NonSerialized] internal bool _tornDown;

    /// <summary>Name shown in the scene tree and used by object paths.</summary>
    public virtual string Name { get; set; } = string.Empty;

    /// <summary>Unique in its run (numbered from 1 as the run makes objects); stable for the object's life.</summary>
    public int InstanceId => _instanceId;

    /// <summary>True once destroy has been asked for (even with a delay still pending, after it elapsed).</summary>
    public bool IsDestroyed => _destroyRequested;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys an object at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyRequested) return;
        EngineRuntime.Current.Teardown.Request(obj, delay);
    }

    /// <summary>Makes a root object survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject
            ?? throw new ArgumentException("Only game objects and components can survive scene loads.", nameof(obj));
        EngineRuntime.Current.Scenes.MoveToPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>Deep copy of a hierarchy (a live object or a template) placed in the active scene.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => ObjectCloner.Instantiate(original, null, null, parent, worldPositionStays);

    /// <summary>Deep copy placed at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => ObjectCloner.Instantiate(original, position, rotation, parent, true);

    /// <summary>First component of type T in scene order; inactive objects only when asked.</summary>
    public static T? FindFirstObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Current.Scenes.FindFirst<T>(includeInactive);

    /// <summary>All components of type T in scene order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        EngineRuntime.Current.Scenes.FindAll(result, includeInactive);
        return result;
    }
}
