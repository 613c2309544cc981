/*
 * Inject takes a component's marked fields from the per-type cache, skips those already filled,
 * gathers matches through Candidates and assigns them as an array, a list or a single reference.
 * FieldsOf builds a cache entry by reflection, and InjectedField.Create settles there each field's
 * shape, element type and possible problem. A problem is returned as text rather than thrown, so
 * the component's remaining fields are still processed.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine;

namespace KiruGames.Tools;

/// <summary>
/// Fills fields marked <see cref="InjectFieldAttribute"/> with the components found where the
/// marker says. Runs when scene and template files are loaded; the marked fields of a type are
/// found once and cached.
/// </summary>
public static class FieldInjector
{
    private static readonly ConcurrentDictionary<Type, InjectedField[]> s_fields = new();

    /// <summary>Fills the empty marked fields of one component; returns a problem text per field that cannot take components.</summary>
    /// <param name="component">The component whose fields are filled.</param>
    /// <param name="sceneComponents">The components of the scene being built, for Scene and Any; the loaded scenes when null.</param>
    public static List<(string Field, string Problem)> Inject(Component component, IReadOnlyList<Component>? sceneComponents = null)
    {
        ArgumentNullException.ThrowIfNull(component);
        var problems = new List<(string, string)>();
        foreach (var injected in FieldsOf(component.GetType()))
        {
            if (injected.Problem is not null)
            {
                problems.Add((injected.Field.Name, injected.Problem));
                continue;
            }
            // A value set beforehand wins over injection. An empty array or list counts as
            // unfilled and is replaced by a new instance.
            if (IsFilled(injected.Field.GetValue(component))) continue;
            var found = Candidates(component, injected, sceneComponents);
            // Without a match an array or list field gets an empty collection, but a single field
            // gets null. With several matches a single field takes the first, so the order in
            // Candidates decides.
            injected.Field.SetValue(component, injected.Shape switch
            {
                Shape.Array => ToArray(found, injected.ElementType),
                Shape.List => ToList(found, injected.Field.FieldType),
                _ => found.Count > 0 ? found[0] : null,
            });
        }
        return problems;
    }

    /// <summary>
    /// The order of the blocks is the order of preference: with Self and Parent both set, a match
    /// on the object itself comes before one on its parent.
    /// </summary>
    private static List<Component> Candidates(Component self, InjectedField injected, IReadOnlyList<Component>? sceneComponents)
    {
        var from = injected.Marker.From;
        var result = new List<Component>();
        // Sources can overlap, so a component is kept once, at its first position. Identity is
        // compared by reference, whatever Equals a component type defines.
        var seen = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        void Take(Component c)
        {
            if (c.IsDestroyed || !injected.ElementType.IsInstanceOfType(c)) return;
            if (injected.Marker.ActiveFieldsOnly && !IsActive(c.GameObject)) return;
            if (seen.Add(c)) result.Add(c);
        }
        void TakeObject(GameObject go)
        {
            foreach (var c in go.Components) Take(c);
        }
        // Depth first: a child's components and all its descendants come before the next sibling.
        // The starting object itself is left to Self.
        void TakeChildren(GameObject go)
        {
            foreach (var child in go.Transform.Children)
            {
                TakeObject(child.GameObject);
                TakeChildren(child.GameObject);
            }
        }

        var self0 = self.GameObject;
        if (from.HasFlag(InjectFrom.Self)) TakeObject(self0);
        if (from.HasFlag(InjectFrom.Children)) TakeChildren(self0);
        if (from.HasFlag(InjectFrom.Parent))
        {
            for (var p = self0.Transform.Parent; p is not null; p = p.Parent) TakeObject(p.GameObject);
        }
        if (from.HasFlag(InjectFrom.Root)) TakeObject(self0.Transform.Root.GameObject);
        if (from.HasFlag(InjectFrom.Scene) || from.HasFlag(InjectFrom.Any))
        {
            if (sceneComponents is not null)
            {
                foreach (var c in sceneComponents) Take(c);
            }
            // Any adds this search after the given list, so components of the scene being built
            // come first. Scene alone reaches it only when no list was given.
            if (sceneComponents is null || from.HasFlag(InjectFrom.Any))
            {
                foreach (var c in EngineObject.FindObjectsOfType<Component>(includeInactive: true)) Take(c);
            }
        }
        return result;
    }

    // During a load the hierarchy flags are not settled yet, so walk the own flags up.
    private static bool IsActive(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf) return false;
        }
        return true;
    }

    private static bool IsFilled(object? value) => value switch
    {
        null => false,
        ICollection collection => collection.Count > 0,
        _ => true,
    };

    private static Array ToArray(List<Component> found, Type elementType)
    {
        // The array is created with the field's own element type, because reflection refuses a
        // Component[] for a field typed as an array of a derived class.
        var array = Array.CreateInstance(elementType, found.Count);
        for (var i = 0; i < found.Count; i++) array.SetValue(found[i], i);
        return array;
    }

    private static IList ToList(List<Component> found, Type listType)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var c in found) list.Add(c);
        return list;
    }

    /// <summary>
    /// Threads racing on a new type may both scan it, but only one result is kept and shared.
    /// </summary>
    private static InjectedField[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = new List<InjectedField>();
        // GetFields omits private fields of base classes, so each level is read separately.
        // DeclaredOnly keeps inherited fields from being listed twice.
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<InjectFieldAttribute>(inherit: true) is { } marker) fields.Add(InjectedField.Create(f, marker));
            }
        }
        return fields.ToArray();
    });

    private enum Shape
    {
        Single,
        Array,
        List,
    }

    private sealed record InjectedField(FieldInfo Field, InjectFieldAttribute Marker, Shape Shape, Type ElementType, string? Problem)
    {
        public static InjectedField Create(FieldInfo field, InjectFieldAttribute marker)
        {
            var type = field.FieldType;
            var (shape, element) = type.IsArray
                ? (Shape.Array, type.GetElementType()!)
                : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)
                    ? (Shape.List, type.GetGenericArguments()[0])
                    : (Shape.Single, type);
            // Interfaces pass because a component may implement one. A string[] field has element
            // type string, fails both tests and gets the problem text.
            var usable = typeof(Component).IsAssignableFrom(element) || element.IsInterface;
            var problem = usable ? null : $"[InjectField] needs a component reference, an array or a list of them, not {type.Name}";
            return new InjectedField(field, marker, shape, element, problem);
        }
    }
}
