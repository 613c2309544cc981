/*
 * Walks a component type's inheritance chain by reflection and collects what the inspector can
 * show: fields in one list, buttons in another. Callers go through Of, which runs the private
 * constructor on the first request for a type and returns the same instance afterwards.
 */
using System.Reflection;

namespace Engine.Overlay;

/// <summary>The inspectable fields and buttons of a component type, found once per type and cached.</summary>
public sealed class OverlayTypeInfo
{
    private static readonly Dictionary<Type, OverlayTypeInfo> s_cache = new();

    private OverlayTypeInfo(Type type)
    {
        Type = type;
        Name = type.Name;
        var fields = new List<OverlayField>();
        var methods = new List<OverlayMethod>();
        // Shared by the whole walk, so the most derived member of a name wins and an overridden
        // method yields one button.
        var seen = new HashSet<string>();
        // Own fields first, then those of base types, down to (not including) the engine's component bases.
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                // Non-public fields are shown only when they carry AuthoredAttribute.
                if (!f.IsPublic && !f.IsDefined(typeof(AuthoredAttribute), true)) continue;
                if (seen.Add(f.Name)) fields.Add(OverlayField.Create(f));
            }
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The "()" keeps a method from clashing with a field of the same name. TryCreate
                // runs first, so a rejected unmarked Test(int) doesn't block a base type's Test().
                if (OverlayMethod.TryCreate(m) is { } button && seen.Add(m.Name + "()")) methods.Add(button);
            }
        }
        Fields = fields;
        Methods = methods;
    }

    public Type Type { get; }
    public string Name { get; }
    public IReadOnlyList<OverlayField> Fields { get; }
    public IReadOnlyList<OverlayMethod> Methods { get; }

    /// <summary>The cached description of a type.</summary>
    public static OverlayTypeInfo Of(Type type)
    {
        // Held during construction too, so two threads can't build the same type twice.
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(type, out var info)) s_cache[type] = info = new OverlayTypeInfo(type);
            return info;
        }
    }
}
