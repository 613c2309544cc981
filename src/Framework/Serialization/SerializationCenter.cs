using Engine;

namespace KiruGames.Serialization;

/// <summary>
/// Loads or saves every stored component of the loaded scenes at once, inactive ones included.
/// The first center of a run survives scene changes; one a later scene brings destroys itself.
/// </summary>
public sealed class SerializationCenter : Singleton<SerializationCenter>
{
    private bool _isStartCalled;

    /// <summary>Raised after a load of all components, never before the center's first frame.</summary>
    public event Action? LoadAllEvent;

    /// <summary>Raised after a save of all components, never before the center's first frame.</summary>
    public event Action? SaveAllEvent;

    /// <summary>A load of all components has run.</summary>
    public bool IsLoadedAll { get; private set; }

    /// <summary>A save of all components has run.</summary>
    public bool IsSavedAll { get; private set; }

    /// <summary>Loads every stored component; a component's load failure stops the run at that component.</summary>
    public void LoadAll()
    {
        foreach (var component in GetAllSerializableComponents()) component.Load();
        IsLoadedAll = true;
        if (_isStartCalled) LoadAllEvent?.Invoke();
    }

    /// <summary>Saves every stored component; with <paramref name="updateStorage"/> the store is written to disk too.</summary>
    public void SaveAll(bool updateStorage)
    {
        foreach (var component in GetAllSerializableComponents()) component.Save(false);
        if (updateStorage) PreferenceStore.Save();
        IsSavedAll = true;
        if (_isStartCalled) SaveAllEvent?.Invoke();
    }

    /// <summary>Every stored component of the loaded scenes, active or not, in scene order.</summary>
    public ISerializableComponent[] GetAllSerializableComponents()
        => FindObjectsOfType<ISerializableComponent>(includeInactive: true).ToArray();

    protected override void Awake()
    {
        base.Awake();
        if (FindObjectsOfType<SerializationCenter>().Count > 1)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (IsLoadedAll) LoadAllEvent?.Invoke();
        if (IsSavedAll) SaveAllEvent?.Invoke();
        _isStartCalled = true;
    }
}
