/*
 * Resolves component names by reflection over the assemblies loaded in the process. Find looks the
 * name up in the table from Map, which is built on first use and rebuilt under the lock when the
 * number of loaded assemblies changes. A finished table is replaced whole and not edited, so Find
 * can read it outside the lock.
 */
using System.Reflection;

namespace Engine;

/// <summary>Finds component types by the names scene files use: the simple name, or the full name when two share it.</summary>
public static class ComponentTypes
{
    private static readonly object s_lock = new();
    private static Dictionary<string, List<Type>>? s_byName;
    private static int s_assemblyCount;

    /// <summary>The component type of a name; null with <paramref name="problem"/> saying why (unknown or ambiguous).</summary>
    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        var map = Map();
        if (!map.TryGetValue(name, out var candidates))
        {
            problem = $"unknown component type '{name}'";
            return null;
        }
        // Types A.Door and B.Door both land under "Door", giving two candidates, while "A.Door"
        // still finds one.
        if (candidates.Count > 1)
        {
            problem = $"component type name '{name}' is ambiguous ({string.Join(", ", candidates.Select(t => t.FullName))}); use the full name";
            return null;
        }
        return candidates[0];
    }

    private static Dictionary<string, List<Type>> Map()
    {
        lock (s_lock)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (s_byName is not null && assemblies.Length == s_assemblyCount) return s_byName;
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var assembly in assemblies)
            {
                // Dynamic assemblies add no types here, yet they count toward the total that
                // triggers a rebuild.
                if (assembly.IsDynamic) continue;
                Type[] types;
                try
                {
                    types = assembly.GetTypes();
                }
                catch (ReflectionTypeLoadException ex)
                {
                    // Types that failed to load appear as nulls in this array; dropping them keeps
                    // the assembly's remaining components available.
                    types = ex.Types.Where(t => t is not null).ToArray()!;
                }
                foreach (var type in types)
                {
                    if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type) || type.IsGenericTypeDefinition) continue;
                    Add(map, type.Name, type);
                    // Without a namespace both names are equal, so one key is enough.
                    if (type.FullName is { } full && full != type.Name) Add(map, full, type);
                }
            }
            s_byName = map;
            s_assemblyCount = assemblies.Length;
            return map;
        }
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type type)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
        if (!list.Contains(type)) list.Add(type);
    }
}
