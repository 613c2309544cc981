using System.Reflection;

namespace Engine.Content;

/// <summary>
/// The component types scene files may name and the passes run over every loaded file. Each
/// assembly puts its own here from its module's <c>Register</c> (<see cref="EngineModule"/> for the
/// engine); hosts call those once, before the first scene loads.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly List<IScenePass> _passes = new();

    /// <summary>The passes in the order they were added; the loader runs them in that order.</summary>
    public IReadOnlyList<IScenePass> Passes => _passes;

    /// <summary>
    /// Registers every concrete component type declared in <paramref name="assembly"/>, so a new
    /// component class needs no list kept by hand. Adding an assembly again changes nothing.
    /// </summary>
    public void AddComponentsOf(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!_assemblies.Add(assembly)) return;
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
            AddComponent(type);
        }
    }

    /// <summary>Registers one component type by its simple and its full name (and an engine type by its former full name too).</summary>
    public void AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        Add(type.Name, type);
        if (type.FullName is { } full && full != type.Name) Add(full, type);
        if (FormerFullName(type) is { } former) Add(former, type);
    }

    /// <summary>
    /// "Engine.Transform" for the engine's own types: they all sat in one namespace before they
    /// moved to their folders' ones, and files written then may name them so.
    /// </summary>
    internal static string? FormerFullName(Type type)
        => type.Assembly == typeof(Component).Assembly && type.DeclaringType is null
           && type.Namespace is { } ns && ns.StartsWith("Engine.", StringComparison.Ordinal)
            ? "Engine." + type.Name
            : null;

    /// <summary>Adds a pass run over every scene and template file loaded from now on; adding it again changes nothing.</summary>
    public void AddPass(IScenePass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (!_passes.Contains(pass)) _passes.Add(pass);
    }

    /// <summary>The component type of a name; null with <paramref name="problem"/> saying why (unknown or ambiguous).</summary>
    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (!_byName.TryGetValue(name, out var candidates))
        {
            problem = $"unknown component type '{name}'";
            return null;
        }
        if (candidates.Count > 1)
        {
            problem = $"component type name '{name}' is ambiguous ({string.Join(", ", candidates.Select(t => t.FullName))}); use the full name";
            return null;
        }
        return candidates[0];
    }

    private void Add(string key, Type type)
    {
        if (!_byName.TryGetValue(key, out var list)) _byName[key] = list = new List<Type>(1);
        if (!list.Contains(type)) list.Add(type);
    }
}
