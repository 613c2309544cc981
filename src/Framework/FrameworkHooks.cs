using System.Runtime.CompilerServices;
using Engine;
using KiruGames.Serialization;
using KiruGames.Tools;

namespace KiruGames;

/// <summary>
/// Hooks the framework into the engine's scene loading: field injection and the stored-component
/// checks. Runs as soon as any framework code runs; assemblies whose components rely on it call
/// <see cref="Install"/> from their own start-up so it is in place before their first scene.
/// </summary>
public static class FrameworkHooks
{
    /// <summary>Registers the framework's scene passes; calling it again changes nothing.</summary>
    public static void Install()
    {
        SceneValidators.Add(FieldInjectionPass.Shared);
        SceneValidators.Add(StoredComponentSceneValidator.Shared);
    }

#pragma warning disable CA2255 // A library initializer on purpose: the engine must see the passes before any scene loads.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void OnModuleLoaded() => Install();
}
