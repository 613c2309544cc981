using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Content;

/// <summary>The fields of a type that data may set: public instance fields and fields marked [Authored].</summary>
public static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_cache = new();

    /// <summary>The authorable field of that name; null when there is none.</summary>
    public static FieldInfo? Find(Type type, string name)
        => Of(type).TryGetValue(name, out var field) ? field : null;

    /// <summary>Every authorable field of a type by name, found once and kept.</summary>
    public static IReadOnlyDictionary<string, FieldInfo> Of(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                var authorable = f.IsPublic || f.IsDefined(typeof(AuthoredAttribute), true);
                if (authorable && !fields.ContainsKey(f.Name)) fields[f.Name] = f;
            }
        }
        return fields;
    });
}
