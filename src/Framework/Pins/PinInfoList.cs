using Engine;

namespace KiruGames.PinObjects;

/// <summary>A developer's pinned objects, kept as a data asset in a template file.</summary>
public sealed class PinInfoList : Component
{
    /// <summary>The pins in order.</summary>
    public List<PinInfo> pinInfos = new();

    /// <summary>Raised after a pin is added.</summary>
    public event Action<PinInfo>? AddedEvent;

    /// <summary>Raised before a pin is removed, also when it is not in the list.</summary>
    public event Action<PinInfo>? RemovedEvent;

    /// <summary>Appends the pin and reports it.</summary>
    public void Add(PinInfo pin)
    {
        ArgumentNullException.ThrowIfNull(pin);
        pinInfos.Add(pin);
        AddedEvent?.Invoke(pin);
    }

    /// <summary>Reports the removal, then removes the first equal pin; true when one was removed.</summary>
    public bool Remove(PinInfo pin)
    {
        ArgumentNullException.ThrowIfNull(pin);
        RemovedEvent?.Invoke(pin);
        return pinInfos.Remove(pin);
    }

    /// <summary>Empties the list without events.</summary>
    public void Clear() => pinInfos.Clear();

    /// <summary>The first scene pin with the same scene, path and component name, or null.</summary>
    public PinInfo? FindBySceneComponentReference(SceneComponentReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        foreach (var pin in pinInfos)
        {
            if (pin.isSceneReference && reference.Equals(pin.sceneComponentReference)) return pin;
        }
        return null;
    }

    /// <summary>The first pin holding that object, or null.</summary>
    public PinInfo? FindByObjectReference(EngineObject obj)
    {
        foreach (var pin in pinInfos)
        {
            if (ReferenceEquals(pin.objectReference, obj)) return pin;
        }
        return null;
    }

    /// <summary>Whether the list holds an equal pin.</summary>
    public bool IsPinned(PinInfo pin) => pinInfos.Contains(pin);

    /// <summary>The first pin with the same hash code, or none (also for an absent argument).</summary>
    public PinInfo? GetReferenceFromList(PinInfo? pin)
    {
        if (pin is null) return null;
        var hash = pin.GetHashCode();
        foreach (var p in pinInfos)
        {
            if (p.GetHashCode() == hash) return p;
        }
        return null;
    }
}
