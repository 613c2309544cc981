/*
 * Copies a game object tree in two passes while activation is deferred. CopyHierarchy first builds
 * every object and component and records each source with its copy in a map; CopyFields then fills
 * the components, using CloneValue to swap mapped references. Clone notices, parenting and
 * placement follow, and activation comes last. The passes cannot be merged, because a field may
 * refer to an object that is built later in the walk.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Deep copy of a hierarchy. Component fields are copied; references that point into the copied
/// hierarchy are remapped to the copies, references outside it are kept, shared assets
/// (<see cref="ISharedAsset"/>) stay shared. Arrays, lists and plain records are copied too; events,
/// fields marked [NonSerialized] and other objects (dictionaries, services) start as the copy's
/// constructor made them.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Reflection results are kept per type, so later copies of a type skip the field search.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>
    /// Given a component, this copies its whole game object with everything below it and returns
    /// the matching component of the copy.
    /// </summary>
    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive()) throw new ArgumentException($"Cannot instantiate '{original.Name}': it has been destroyed.", nameof(original));
        var sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}.", nameof(original)),
        };
        var runtime = EngineRuntime.Current;
        // Keys are compared by identity, so an equality override on an object cannot merge two
        // entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        // Without the deferral, parenting could wake components before the copy is complete.
        using (runtime.DeferActivation())
        {
            copy = CopyHierarchy(sourceRoot, null, map);
            foreach (var (src, dst) in map)
            {
                // Transforms are left out because CopyHierarchy has already set their pose and
                // links.
                if (src is Component sc && dst is Component dc && sc is not Transform) CopyFields(sc, dc, map);
            }
            foreach (var (src, dst) in map)
            {
                // A separate loop, so each notified component finds the fields of all the others
                // already filled in.
                if (src is Component sc && dst is Component dc) dc.InvokeCloned(sc);
            }
            var t = copy.Transform;
            // The parent is set only after the copying, so a parent inside the source tree does
            // not change the child lists being walked. A given position overrides
            // worldPositionStays and is applied afterwards.
            if (parent is not null) t.SetParent(parent, worldPositionStays && position is null);
            if (position is not null) t.Position = position.Value;
            if (rotation is not null) t.Rotation = rotation.Value;
        }
        // Works out the active state of the whole copy and wakes what should run, now that fields,
        // parent and pose are final.
        copy.RefreshHierarchyActivation();
        return original is GameObject ? (T)(EngineObject)copy : (T)map[original];
    }

    /// <summary>
    /// Builds one object and recurses into its children. The top call passes a null parent and
    /// lands in the scene for new objects; children take the scene of their copied parent.
    /// </summary>
    private static GameObject CopyHierarchy(GameObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var runtime = EngineRuntime.Current;
        var scene = parent?.GameObject._scene ?? runtime.Scenes.SceneForNewObjects;
        var copy = new GameObject(source.Name, scene) { Tag = source.Tag, Layer = source.Layer };
        // Only the switch is set here; the hierarchy flag from the constructor stays until the
        // final refresh.
        if (!source.ActiveSelf) copy.SetActiveWithoutNotify(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        var st = source.Transform;
        if (parent is not null)
        {
            // The constructor registers every new object as a scene root, so a child must leave
            // that list before it is parented.
            scene.RemoveRoot(copy);
            copy.Transform.SetParentForBuild(parent);
        }
        copy.Transform.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        copy.Transform.LocalScale = st.LocalScale;
        foreach (var component in source._components)
        {
            // The constructor has already made the copy's transform; a second one must not be
            // attached.
            if (component is Transform || component._tornDown) continue;
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            copy.AttachComponent(clone);
            if (component is Behaviour sb && clone is Behaviour cb) cb.SetEnabledWithoutNotify(sb.Enabled);
            map[component] = clone;
        }
        foreach (var child in st._children) CopyHierarchy(child.GameObject, copy.Transform, map);
        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            var value = field.GetValue(source);
            // Depth starts at 0 for each field and grows by one per nested array, list or record.
            var cloned = CloneValue(value, field.FieldType, map, 0, out var keep);
            if (!keep) field.SetValue(target, cloned);
        }
    }

    /// <summary>Clones one value; <paramref name="keepTargetValue"/> says the target's own (constructed) value should stay.</summary>
    private static object? CloneValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map, int depth, out bool keepTargetValue)
    {
        keepTargetValue = false;
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                // Tested before the asset and record cases, so an engine object is never
                // deep-copied through a field.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
            case ISharedAsset:
                return value;
            case Delegate:
                keepTargetValue = true;
                return null;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        // Ends recursion on records that refer to each other in a circle: depths 0 to 16 are
        // copied, and a value at depth 17 is shared with the source.
        if (depth > 16) return value;
        if (value is Array array)
        {
            // Uses the runtime element type, so a string[] held in an object[] field stays a
            // string[].
            var elementType = type.GetElementType()!;
            var copy = Array.CreateInstance(elementType, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), elementType, map, depth + 1, out _), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source) copy.Add(CloneValue(item, elementType, map, depth + 1, out _));
            return copy;
        }
        if (IsPlainRecord(type))
        {
            // The constructor runs first, so fields that are skipped or kept hold its values
            // instead of null.
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var field in FieldsOf(type))
            {
                var cloned = CloneValue(field.GetValue(value), field.FieldType, map, depth + 1, out var keep);
                if (!keep) field.SetValue(copy, cloned);
            }
            return copy;
        }
        // Other objects (dictionaries, services) belong to the instance that made them.
        keepTargetValue = true;
        return null;
    }

    /// <summary>
    /// Accepts classes with a parameterless constructor of any visibility, unless their namespace
    /// begins with "System"; a class without a namespace passes.
    /// </summary>
    private static bool IsPlainRecord(Type type)
        => type.IsClass
           && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
           && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks up the base types because reflection does not return a base class's private fields
        // from the derived type. Stopping at Behaviour or Component keeps engine state, such as
        // the owning object and wake flags, out of the copy.
        for (var c = t; c is not null && c != typeof(Component) && c != typeof(Behaviour) && c != typeof(object); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
                // Also covers the backing fields of events, so subscribers of the source are not
                // carried over.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
