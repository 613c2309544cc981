/*
 * Of builds one immutable description per component type by reflection and caches it for the
 * process, so the frame loop tests flags instead of searching methods. The constructor reads the
 * order attribute and asks FindMethod about each name in the moment table. EngineRuntime uses the
 * resulting flags to choose the frame lists a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>What a component type overrides and its execution order; computed once per type.</summary>
public sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> s_cache = new();

    /// <summary>
    /// Names are matched as text against the virtual methods of Component; renaming a method only
    /// there would silently stop its calls.
    /// </summary>
    private static readonly (string Name, LifecycleMoments Moment)[] s_moments =
    [
        ("Awake", LifecycleMoments.Awake),
        ("OnEnable", LifecycleMoments.OnEnable),
        ("Start", LifecycleMoments.Start),
        ("FixedUpdate", LifecycleMoments.FixedUpdate),
        ("Update", LifecycleMoments.Update),
        ("LateUpdate", LifecycleMoments.LateUpdate),
        ("OnDisable", LifecycleMoments.OnDisable),
        ("OnDestroy", LifecycleMoments.OnDestroy),
        ("OnApplicationPause", LifecycleMoments.ApplicationPause),
        ("OnApplicationFocus", LifecycleMoments.ApplicationFocus),
        ("OnApplicationQuit", LifecycleMoments.ApplicationQuit),
        ("OnTriggerEnter", LifecycleMoments.TriggerEnter),
        ("OnTriggerStay", LifecycleMoments.TriggerStay),
        ("OnTriggerExit", LifecycleMoments.TriggerExit),
        ("OnCollisionEnter", LifecycleMoments.CollisionEnter),
        ("OnCollisionStay", LifecycleMoments.CollisionStay),
        ("OnCollisionExit", LifecycleMoments.CollisionExit),
    ];

    public Type Type { get; }
    public int Order { get; }
    public LifecycleMoments Moments { get; }

    private BehaviourTypeInfo(Type type)
    {
        Type = type;
        // Order falls back to 0 when no attribute is found.
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        var moments = LifecycleMoments.None;
        foreach (var (name, moment) in s_moments)
        {
            var method = FindMethod(type, name);
            if (method is not null && method.DeclaringType != typeof(Component)) moments |= moment;
        }
        Moments = moments;
    }

    /// <summary>Whether the type overrides that moment.</summary>
    public bool Has(LifecycleMoments moment) => (Moments & moment) != 0;

    /// <summary>The moments of a type, found once and kept.</summary>
    public static BehaviourTypeInfo Of(Type type) => s_cache.GetOrAdd(type, static t => new BehaviourTypeInfo(t));

    /// <summary>
    /// Climbs from the most derived type and stops before Component, so the empty base bodies never
    /// count as overrides.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The base definition must belong to Component, so a same-named overload such as a
                // virtual Update(int) in a subclass, or a method that hides the original, sets no
                // flag.
                if (m.Name == name && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return m;
            }
        }
        return null;
    }
}
