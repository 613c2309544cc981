using Engine;

namespace KiruGames.Serialization;

/// <summary>
/// Refuses scene and template files in which two stored components share a key (the later
/// save would silently overwrite the other's entry) or a stored component has no lifecycle
/// forwarder beside it (it would never load on creation).
/// </summary>
public sealed class StoredComponentSceneValidator : IScenePass
{
    /// <summary>The one check the framework installs.</summary>
    public static readonly StoredComponentSceneValidator Shared = new();

    private const string KeyField = "_serializationSettings._key";

    /// <inheritdoc/>
    public void Run(SceneBuildReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var owners = new Dictionary<string, Component>(StringComparer.Ordinal);
        foreach (var component in report.Components)
        {
            if (component is not ISerializableComponent stored) continue;
            var type = component.GetType().Name;
            if (component.GetComponent<SerializationLifecycleEventsCaller>() is null)
            {
                report.Report(component.GameObject, type, null,
                    $"stored component without a {nameof(SerializationLifecycleEventsCaller)} on its object; it would never load its entry");
            }
            if (stored.SerializationSettings is null)
            {
                report.Report(component.GameObject, type, "_serializationSettings", "a stored component needs its serialization settings (its key)");
                continue;
            }
            var key = stored.SerializationSettings.Key;
            if (owners.TryGetValue(key, out var first))
            {
                report.Report(component.GameObject, type, KeyField,
                    $"duplicate key of a stored component: '{key}' is already the key of {first.GetType().Name} on '{first.GameObject.Path}'; give each stored component its own key");
                continue;
            }
            owners.Add(key, component);
        }
    }
}
