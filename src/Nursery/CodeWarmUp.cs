using System.Reflection;
using System.Runtime.CompilerServices;

namespace Nursery;

/// <summary>
/// Compiles the game's own methods on a worker while the window opens and the loading screen waits,
/// so the main scene's first frame finds most of its code ready instead of stopping for the compiler.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>Starts compiling every non-generic method of the assemblies, in the order given.</summary>
    public static Task Start(params Assembly[] assemblies) => Task.Factory.StartNew(() =>
    {
        foreach (var assembly in assemblies)
        {
            try
            {
                Prepare(assembly);
            }
            catch (Exception)
            {
                // Warming up is only for speed: what cannot be walked now compiles when first called.
            }
        }
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static void Prepare(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = [.. ex.Types.OfType<Type>()];
        }
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all))
            {
                // Native entry points are bound at their first call and never compiled here.
                if (method.IsAbstract || method.ContainsGenericParameters || method.Attributes.HasFlag(MethodAttributes.PinvokeImpl)) continue;
                Prepare(method);
            }
            // Type initialisers are left alone: they run when the type is first used, never early.
            foreach (var constructor in type.GetConstructors(all & ~BindingFlags.Static)) Prepare(constructor);
        }
    }

    private static void Prepare(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception)
        {
            // As above: a method that cannot be prepared now compiles when first called.
        }
    }
}
